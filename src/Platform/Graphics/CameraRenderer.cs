/*
 * Draws one camera into its target through an IGraphicsDevice. Render is the entry; it goes
 * straight to Draw, or through RenderNested when another camera's drawing is still under way,
 * because both work on the same static lists. Draw picks the target, clears it, has Collect fill
 * and sort the lists, and walks the sorted list in two stretches with DrawItems, calling
 * RunBuffers at each event. When the camera has image effects, the scene goes into a temporary
 * picture first and RunEffects carries it to the final target. The lists are emptied before the
 * effects run, so nothing after that point may rely on them.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// One camera's drawing, the same on every device: clear, opaque renderers (queue below 2500, near
/// first), see-through ones (far first), the frame's queued meshes among them, the post-render hooks,
/// then the image effects; the camera's command buffers run at their events in between.
/// </summary>
internal static class CameraRenderer
{
    private static readonly List<RenderItem> Items = new();
    private static readonly List<(RenderItem Item, long Key, float Distance)> Sorted = new();
    /// <summary>
    /// Above zero while an outermost Render is drawing; nested calls read it but don't raise it.
    /// </summary>
    private static int _depth;

    public static void Render(Camera camera, IGraphicsDevice device)
    {
        // A camera drawn from inside another's drawing (a capture in a post-render hook) gets its own lists.
        if (_depth > 0)
        {
            RenderNested(camera, device);
            return;
        }
        _depth++;
        try
        {
            Draw(camera, device);
        }
        finally
        {
            _depth--;
        }
    }

    private static void RenderNested(Camera camera, IGraphicsDevice device)
    {
        // The outer DrawItems may be halfway through Sorted, and Draw empties both lists when it
        // ends. Copying them here and refilling them in the finally block keeps the outer loop's
        // index pointing at the same item, even when the inner drawing throws.
        var saved = Items.ToArray();
        var savedSorted = Sorted.ToArray();
        Items.Clear();
        Sorted.Clear();
        try
        {
            Draw(camera, device);
        }
        finally
        {
            Items.Clear();
            Items.AddRange(saved);
            Sorted.Clear();
            Sorted.AddRange(savedSorted);
        }
    }

    private static void Draw(Camera camera, IGraphicsDevice device)
    {
        var finalTarget = camera.TargetTexture;
        var pixelRect = RectInt.From(camera.PixelRect);
        // An empty rectangle ends the drawing before anything is touched: no clear, no hooks and
        // no command buffers.
        if (pixelRect.Width <= 0 || pixelRect.Height <= 0) return;

        var effects = device.SupportsImageEffects ? ImageEffects(camera) : [];
        RenderTexture? sceneTarget = finalTarget;
        var viewport = pixelRect;
        RenderTexture? picture = null;
        if (effects.Count > 0)
        {
            // The picture is only as large as the camera's rectangle, so its viewport starts at
            // 0,0: a camera at (100, 50) sized 640x360 draws to (0, 0, 640, 360) here, and
            // pixelRect applies again once the final target is back.
            picture = RenderTexture.GetTemporary(pixelRect.Width, pixelRect.Height, 24);
            sceneTarget = picture;
            viewport = new RectInt(0, 0, pixelRect.Width, pixelRect.Height);
        }

        var view = camera.ViewMatrix;
        var projection = camera.ProjectionMatrix;
        device.Annotate($"camera {camera.Name}");
        device.SetTarget(sceneTarget, viewport);
        // Any other clear mode leaves colour and depth as they were.
        switch (camera.ClearMode)
        {
            case CameraClearMode.SolidColor:
                device.Clear(true, true, camera.BackgroundColor);
                break;
            case CameraClearMode.DepthOnly:
                device.Clear(true, false, camera.BackgroundColor);
                break;
        }
        device.SetViewProjection(view, projection);
        Rendering.BeginCamera(camera, view, projection);
        try
        {
            Collect(camera);
            RunBuffers(camera, CameraEvent.BeforeForwardOpaque, device, sceneTarget, viewport);
            // The index of the first see-through item, where the second DrawItems call takes over.
            var index = DrawItems(device, 0, opaque: true);
            RunBuffers(camera, CameraEvent.AfterForwardOpaque, device, sceneTarget, viewport);
            RunBuffers(camera, CameraEvent.BeforeForwardAlpha, device, sceneTarget, viewport);
            DrawItems(device, index, opaque: false);
            RunBuffers(camera, CameraEvent.AfterForwardAlpha, device, sceneTarget, viewport);
            Camera.RaisePostRender(camera);
            RunBuffers(camera, CameraEvent.BeforeImageEffects, device, sceneTarget, viewport);
        }
        finally
        {
            Items.Clear();
            Sorted.Clear();
            Rendering.EndCamera();
        }

        if (picture != null)
        {
            RunEffects(effects, picture, finalTarget, device);
            RenderTexture.ReleaseTemporary(picture);
            // Effects may leave the device on another target, and RunBuffers sets nothing when an
            // event has no buffers, so the final target is set here.
            device.SetTarget(finalTarget, pixelRect);
            device.SetViewProjection(view, projection);
        }
        RunBuffers(camera, CameraEvent.AfterImageEffects, device, finalTarget, pixelRect);
        RunBuffers(camera, CameraEvent.AfterEverything, device, finalTarget, pixelRect);
    }

    private static List<ICameraImageEffect> ImageEffects(Camera camera)
    {
        var list = new List<ICameraImageEffect>();
        foreach (var c in camera.SceneObject.GetComponents<Component>())
            if (c is ICameraImageEffect effect && c.IsActiveAndEnabled) list.Add(effect);
        return list;
    }

    private static void RunEffects(List<ICameraImageEffect> effects, RenderTexture picture, RenderTexture? finalTarget, IGraphicsDevice device)
    {
        // With three effects the chain is picture to first temporary, first to second temporary,
        // second to final target. A single effect goes from picture to final target with no
        // temporary.
        var source = picture;
        var temporaries = new List<RenderTexture>();
        for (var i = 0; i < effects.Count; i++)
        {
            var last = i == effects.Count - 1;
            var destination = last ? finalTarget : RenderTexture.GetTemporary(picture.Width, picture.Height, 0);
            if (!last) temporaries.Add(destination!);
            device.Annotate($"image effect {effects[i].GetType().Name}");
            var effect = effects[i];
            // A copy for the closure, since source moves on to the next picture at the end of the
            // turn.
            var from = source;
            LifeCycle.Guard(() => effect.OnRenderImage(from, destination));
            if (!last) source = destination!;
        }
        // Released only after the loop, because each temporary is the next effect's source.
        foreach (var t in temporaries) RenderTexture.ReleaseTemporary(t);
    }

    private static void RunBuffers(Camera camera, CameraEvent at, IGraphicsDevice device, RenderTexture? target, RectInt viewport)
    {
        var buffers = camera.BuffersAt(at);
        if (buffers == null) return;
        device.Annotate($"event {at}");
        // Iterates over a copy, so a buffer list changed during the run doesn't break the loop.
        foreach (var buffer in buffers.ToArray())
            LifeCycle.Guard(() => buffer.Execute(device, camera, target, viewport));
        // Commands can leave another target or view set; later drawing counts on the camera's own.
        device.SetTarget(target, viewport);
        device.SetViewProjection(camera.ViewMatrix, camera.ProjectionMatrix);
    }

    private static void Collect(Camera camera)
    {
        foreach (var renderer in Renderer.EnabledRenderers)
        {
            if (!renderer.IsActiveAndEnabled || !camera.SeesLayer(renderer.SceneObject.Layer)) continue;
            // One renderer's fault costs only its own draw (written out: a guard closure per renderer per frame adds up).
            try
            {
                renderer.Collect(camera, Items);
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
        // Queued meshes join before the sort, so they interleave with the renderers' items.
        Rendering.CollectQueued(camera, Items);

        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        foreach (var item in Items)
        {
            var position = new Vector3(item.Matrix.M41, item.Matrix.M42, item.Matrix.M43);
            // Packs queue, sorting layer and order into one number, the queue weighing most. The
            // offsets keep negative layers and orders from borrowing from the field above: orders
            // 5 and -2 become 524293 and 524286, so -2 draws first. An order must stay within
            // -524288 to 524287 to fit its 20 bits. Items without a renderer count as order 0.
            var key = ((long)item.Queue << 40) + ((long)(SortingLayers.ValueOf(item.Renderer?.SortingLayerName) + 32768) << 20)
                + (item.Renderer?.SortingOrder ?? 0) + 524288;
            // Depth along the view direction, not straight-line distance: from the origin looking
            // along +Z, an item at (3, 0, 4) gets 4, not 5.
            Sorted.Add((item, key, Vector3.Dot(position - eye, forward)));
        }
        // List.Sort isn't stable, so items equal in both key and distance come in no fixed order.
        Sorted.Sort(static (a, b) =>
        {
            var k = a.Key.CompareTo(b.Key);
            if (k != 0) return k;
            // Opaque near first (less overdraw); see-through far first, so that blending stacks right.
            return a.Item.Queue >= Rendering.TransparentQueue ? b.Distance.CompareTo(a.Distance) : a.Distance.CompareTo(b.Distance);
        });
    }

    /// <summary>Draws the sorted items from <paramref name="start"/> while they are opaque (or all that are left); returns where it stopped.</summary>
    private static int DrawItems(IGraphicsDevice device, int start, bool opaque)
    {
        var i = start;
        for (; i < Sorted.Count; i++)
        {
            var item = Sorted[i].Item;
            // The queue leads the sort key, so the first see-through item ends the opaque stretch:
            // queues 2000, 2450 and 3000 draw two items and return 2.
            if (opaque && item.Queue >= Rendering.TransparentQueue) break;
            // An item without a mesh is drawn by its renderer itself, or skipped if it has none.
            if (item.Mesh == null)
            {
                if (item.Renderer != null)
                {
                    var r = item.Renderer;
                    LifeCycle.Guard(() => r.DrawSelf(device));
                }
                continue;
            }
            device.DrawMesh(new MeshDraw(item.Mesh, item.SubMesh, item.Matrix, item.Material, 0, item.Block, item.Renderer?.Name ?? item.Mesh.Name));
        }
        return i;
    }
}
