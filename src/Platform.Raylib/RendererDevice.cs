/*
 * Carries out the renderer's drawing on rlgl, from frame start to frame end, and gives render
 * textures their GL framebuffers. A frame runs BeginFrame, then targets, clears, draws and blits,
 * then EndFrame, which binds the screen target again and draws the 2D layers on top. GpuOf makes a
 * render texture's framebuffer on first use and keeps it on the texture until Release. A draw
 * loads matrices and fixed state, enters its shader through Begin, queues vertices and flushes
 * them in End. rlgl draws queued vertices with whatever state holds at the flush, so methods that
 * change the target, viewport, scissor or masks flush first.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Platform.Engine;
using Platform.Graphics;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Platform.Raylib;

/// <summary>The device calls: GL frame buffers for render textures, the shaders' GLSL passes, full-screen passes and reads.</summary>
public sealed unsafe partial class Renderer
{
    /// <summary>
    /// The GL side of one render texture, or of the scratch copy. Ids are 0 until made, and Depth
    /// stays 0 for a target without a depth buffer, which is how Free knows what to skip.
    /// </summary>
    private sealed class GpuTarget
    {
        public uint Framebuffer, Color, Depth;
        public int Width, Height;

        // A depth buffer holds nothing defined until it is cleared, which waits for the target's first bind.
        public bool DepthUncleared;
    }

    // GL's own numbers for the texture parameters and blend factors that rlgl passes through.
    private const int GlMagFilter = 0x2800, GlMinFilter = 0x2801, GlWrapS = 0x2802, GlWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlRepeat = 0x2901, GlClamp = 0x812F, GlMirror = 0x8370;
    private const int GlFuncAdd = 0x8006;

    private readonly GlShaders _shaders = new();
    /// <summary>
    /// Holds a copy of a target that is blitted onto itself. It is kept between blits, made again
    /// when the size differs, and freed in DisposeDevice.
    /// </summary>
    private GpuTarget? _scratch;
    /// <summary>
    /// Null stands for the screen target. SetTarget and Blit both write this and the viewport, so
    /// the two describe the framebuffer left bound.
    /// </summary>
    private RenderTexture? _target;
    private RectInt _viewport;
    /// <summary>
    /// Kept in the row-vector form of System.Numerics; LoadMatrices turns them for rlgl when a draw
    /// starts.
    /// </summary>
    private Matrix4x4 _view = Matrix4x4.Identity, _projection = Matrix4x4.Identity;

    public string Name => "raylib";

    public bool SupportsImageEffects => true;

    public bool DrawsScreen => true;

    /// <summary>
    /// BeginTextureMode pairs with EndTextureMode in EndFrame. SetTarget comes last because it sets
    /// the viewport and scissor to the whole screen target, whatever the previous frame left.
    /// </summary>
    public void BeginFrame()
    {
        _frame++;
        RL.BeginTextureMode(Target);
        RL.ClearBackground(ToRl(EmptyColor));
        SetTarget(null, new RectInt(0, 0, Width, Height));
    }

    public void EndFrame()
    {
        // The scene's last vertices must go out under their own target and state, before the lines
        // below change both.
        Rlgl.DrawRenderBatchActive();
        // A SetTarget or Blit during the frame may have left another framebuffer bound, and Apply
        // may have left blending off or depth writes masked; the layers need the screen target and
        // plain alpha blending.
        Rlgl.EnableFramebuffer(Target.Id);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableDepthMask();
        Begin2D();
        Layer[] layers;
        // The layers are copied under the lock and drawn outside it, so registering or removing
        // one while they draw cannot disturb the loop. Lower orders draw first and end up
        // underneath; equal orders keep their sequence, as OrderBy is stable.
        lock (LayersGate) layers = Layers.OrderBy(l => l.Order).ToArray();
        foreach (var layer in layers) LifeCycle.Guard(layer.Draw);
        Rlgl.DrawRenderBatchActive();
        RL.EndTextureMode();
        Sweep();
    }

    public void Annotate(string note) { }

    // ---- targets -----------------------------------------------------------------------------------

    public void Prepare(RenderTexture texture) => GpuOf(texture);

    /// <summary>
    /// Does nothing for a texture whose GL objects this renderer did not make. The flush comes
    /// before freeing because queued vertices may still sample the texture. With DeviceData null, a
    /// later use makes a new target through GpuOf.
    /// </summary>
    public void Release(RenderTexture texture)
    {
        if (texture.DeviceOwner != this || texture.DeviceData is not GpuTarget gpu) return;
        Rlgl.DrawRenderBatchActive();
        Free(gpu);
        texture.DeviceData = null;
    }

    /// <summary>
    /// The ids stay in the object after this, so a caller must drop or replace its reference, as
    /// Release, Blit and DisposeDevice do.
    /// </summary>
    private static void Free(GpuTarget gpu)
    {
        if (gpu.Framebuffer != 0) Rlgl.UnloadFramebuffer(gpu.Framebuffer);
        if (gpu.Color != 0) Rlgl.UnloadTexture(gpu.Color);
        if (gpu.Depth != 0) Rlgl.UnloadTexture(gpu.Depth);
    }

    /// <summary>
    /// Returns the target kept on the texture, or makes and stores one. The owner is compared too,
    /// so data that another device put on the texture is never used as ours.
    /// </summary>
    private GpuTarget GpuOf(RenderTexture texture)
    {
        if (texture.DeviceOwner == this && texture.DeviceData is GpuTarget gpu) return gpu;
        gpu = Make(texture.Width, texture.Height, texture.Depth > 0, texture.Format);
        texture.DeviceData = gpu;
        texture.DeviceOwner = this;
        return gpu;
    }

    /// <summary>
    /// A target starts cleared, as the headless device's do, and is made leaving the bound framebuffer and the
    /// viewport as they were: its first use can fall inside a draw, as a sampler, which must still land in its
    /// own target with its own viewport.
    /// </summary>
    private static GpuTarget Make(int width, int height, bool depth, RenderTextureFormat format)
    {
        // ARGB32 takes 4 bytes a pixel; any other format becomes four 32-bit floats, 16 bytes. A
        // 1080 by 2160 target is thus 9,331,200 bytes or 37,324,800.
        var (pixelFormat, pixelBytes) = format == RenderTextureFormat.ARGB32
            ? (Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 4)
            : (Raylib_cs.PixelFormat.UncompressedR32G32B32A32, 16);
        // Refused before anything is made on the device.
        var colorBytes = ColorUploadBytes(width, height, pixelBytes);
        Rlgl.DrawRenderBatchActive();
        // Making and attaching binds the new framebuffer, then none.
        var bound = Rlgl.GetActiveFramebuffer();
        var gpu = new GpuTarget { Width = width, Height = height, Framebuffer = Rlgl.LoadFramebuffer(), DepthUncleared = depth };
        // The colour is uploaded as zeros (transparent black), so clearing it needs no bind.
        var zeros = NativeMemory.AllocZeroed(colorBytes);
        try
        {
            gpu.Color = Rlgl.LoadTexture(zeros, width, height, pixelFormat, 1);
        }
        finally
        {
            // GL has copied the pixels by the time LoadTexture returns, so the buffer can go at
            // once, also when the upload throws.
            NativeMemory.Free(zeros);
        }
        Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.Color, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (depth)
        {
            // The true asks for a renderbuffer, which must match the attachment type on the next
            // line. Such a depth buffer can be tested against but not sampled as a texture.
            gpu.Depth = Rlgl.LoadTextureDepth(width, height, true);
            Rlgl.FramebufferAttach(gpu.Framebuffer, gpu.Depth, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Renderbuffer, 0);
        }
        // An incomplete framebuffer is logged, not thrown: the target is still returned, and GpuOf
        // keeps it like any other.
        if (!Rlgl.FramebufferComplete(gpu.Framebuffer))
            EngineLog.Error($"A render target of {width}x{height} could not be made complete on this GPU.");
        Rlgl.EnableFramebuffer(bound);
        return gpu;
    }

    /// <summary>
    /// The bytes of a target's first colour upload, at least one. rlgl sizes an upload in an int, so a target
    /// whose colour takes more is refused here rather than uploaded from a buffer it would read past.
    /// </summary>
    internal static nuint ColorUploadBytes(int width, int height, int pixelBytes)
    {
        // The cast to long comes first so the product cannot wrap: 16384 by 16384 at 16 bytes is
        // 4,294,967,296, which an int would hold as 0. At 16 bytes the largest square that passes
        // is 11585 a side. Negative sizes count as 0 and give the minimum of 1 byte.
        var bytes = Math.Max(1L, (long)Math.Max(0, width) * Math.Max(0, height) * pixelBytes);
        if (bytes > int.MaxValue)
            throw new InvalidOperationException(
                $"A render target of {width}x{height} at {pixelBytes} bytes a pixel needs {bytes} bytes, more than the device takes in one upload ({int.MaxValue}).");
        return (nuint)bytes;
    }

    /// <summary>Clears the depth of a target bound for the first time, and only its depth.</summary>
    private static void ClearNewDepth(GpuTarget gpu)
    {
        // The target must already be bound. Blit never calls this: its passes neither test nor
        // write depth, so the flag can wait for SetTarget.
        if (!gpu.DepthUncleared) return;
        gpu.DepthUncleared = false;
        // A clear obeys the scissor and the masks. The scissor goes off so the whole depth buffer
        // is cleared, not just a viewport; the colour mask goes off because ClearScreenBuffers
        // clears colour as well. SetTarget turns the scissor on again afterwards.
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>
    /// A null target, or one no longer alive, means the screen target. Queued vertices are flushed
    /// first, since they belong to the target bound until now.
    /// </summary>
    public void SetTarget(RenderTexture? target, RectInt viewport)
    {
        Rlgl.DrawRenderBatchActive();
        int w, h;
        if (target != null && target.IsAlive())
        {
            var gpu = GpuOf(target);
            Rlgl.EnableFramebuffer(gpu.Framebuffer);
            ClearNewDepth(gpu);
            (w, h) = (gpu.Width, gpu.Height);
            _target = target;
        }
        else
        {
            Rlgl.EnableFramebuffer(Target.Id);
            (w, h) = (Width, Height);
            _target = null;
        }
        _viewport = viewport.ClampTo(w, h);
        Rlgl.Viewport(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
        // A clear ignores the viewport but obeys the scissor, so the same rectangle is set for
        // both. This is what confines Clear to the viewport.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height);
    }

    /// <summary>
    /// Only stores the matrices; a mesh, line or text draw loads them when it starts, so a change
    /// affects later draws alone.
    /// </summary>
    public void SetViewProjection(Matrix4x4 view, Matrix4x4 projection)
    {
        _view = view;
        _projection = projection;
    }

    /// <summary>
    /// System.Numerics keeps a translation in the last row, raylib's matrix layout in the last
    /// column, hence the transpose. Vertices still queued would be drawn with the new matrices, so
    /// the batch must be empty here.
    /// </summary>
    private void LoadMatrices(Matrix4x4 view, Matrix4x4 projection)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    public void Clear(bool depth, bool color, Platform.Engine.Color background)
    {
        Rlgl.DrawRenderBatchActive();
        if (!depth && !color) return;
        var c = ToRl(background);
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // ClearScreenBuffers clears colour and depth together, so the one not wanted is masked
        // out. For a depth-only clear the colour mask is off and the depth mask on. Both masks are
        // opened again afterwards so later clears and draws are not held back.
        if (!color) Rlgl.ColorMask(false, false, false, false);
        if (!depth) Rlgl.DisableDepthMask();
        else Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
    }

    // ---- draws -------------------------------------------------------------------------------------

    public void DrawMesh(in MeshDraw draw)
    {
        // An empty submesh or a pass the shader lacks draws nothing, and both are checked before
        // any GL state is touched.
        var triangles = draw.Mesh.GetTriangles(draw.SubMesh);
        if (triangles.Length == 0) return;
        var material = draw.Material;
        if (!material.Shader.HasPass(draw.Pass)) return;
        var program = _shaders.Get(material.Shader, draw.Pass);
        var state = material.Shader.Passes[draw.Pass].State.With(material);
        // Transparent materials never write depth, whatever their pass says, so one transparent
        // surface cannot hide another drawn after it.
        if (material.RenderQueue >= Rendering.TransparentQueue) state = state with { DepthWrite = false };
        var reader = Reader(material, draw.Properties?.Values);

        // Looked up before matrices, state and shader are set, because the lookup may upload
        // pixels or make a render target, and making one flushes the batch.
        var main = TextureOf(reader.GetTexture(Platform.Graphics.Material.MainTextureProperty));
        LoadMatrices(_view, _projection);
        Apply(state, fullScreen: false);
        Begin(program, reader);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(main);
        var m = draw.Matrix;
        var vertices = draw.Mesh.Vertices;
        var uv = draw.Mesh.Uv;
        var colors = draw.Mesh.Colors;
        // Coordinates and colours count only when there is one for each vertex; otherwise no
        // coordinates are sent and the vertices are white.
        var hasUv = uv.Length == vertices.Length;
        var hasColors = colors.Length == vertices.Length;
        // A multiple of 3, so a chunk never splits a triangle when the limit check flushes between
        // chunks. 2,400 indices go out as 999, 999 and 402.
        const int chunk = 999;
        for (var start = 0; start < triangles.Length; start += chunk)
        {
            var end = Math.Min(triangles.Length, start + chunk);
            Rlgl.CheckRenderBatchLimit(end - start);
            for (var i = start; i < end; i++)
            {
                var index = triangles[i];
                var rc = ToRl(hasColors ? colors[index] : Platform.Engine.Color.White);
                Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
                if (hasUv) Rlgl.TexCoord2f(uv[index].X, uv[index].Y);
                // Vertices are moved to world space here on the CPU, so the model-view matrix
                // loaded above holds the view alone.
                var p = Vector3.Transform(vertices[index], m);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        End(program);
    }

    /// <summary>
    /// Vertices are taken in pairs, one line each, and an odd last one is dropped: 5 vertices give
    /// 2 lines. A missing pass falls back to pass 0, where DrawMesh would skip the draw.
    /// </summary>
    public void DrawLines(ReadOnlySpan<LineVertex> vertices, Platform.Graphics.Material material, int pass)
    {
        if (!material.Shader.HasPass(pass)) pass = 0;
        var program = _shaders.Get(material.Shader, pass);
        LoadMatrices(_view, _projection);
        Apply(material.Shader.Passes[pass].State.With(material), fullScreen: false);
        Begin(program, Reader(material, null));
        Rlgl.Begin(Raylib_cs.DrawMode.Lines);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (var i = 0; i + 1 < vertices.Length; i += 2)
        {
            Rlgl.CheckRenderBatchLimit(2);
            for (var k = 0; k < 2; k++)
            {
                var v = vertices[i + k];
                var c = ToRl(v.Color);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex3f(v.Position.X, v.Position.Y, v.Position.Z);
            }
        }
        Rlgl.End();
        End(program);
    }

    /// <summary>
    /// The inner call goes to the class's own DrawText, not back here, because an explicit
    /// interface method cannot be reached by its plain name. Matrices and state are set before it
    /// and its vertices flushed after it.
    /// </summary>
    void IGraphicsDevice.DrawText(TextRenderer text)
    {
        LoadMatrices(_view, _projection);
        Apply(RenderState.Transparent with { Cull = CullMode.Off }, fullScreen: false);
        DrawText(text);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Draws the source over the whole destination, or over the screen target when that is null.
    /// Without a material, or when its shader lacks the pass, the plain copy shader and full-screen
    /// state are used. A null source reads as white.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? destination, Platform.Graphics.Material? material, int pass)
    {
        Rlgl.DrawRenderBatchActive();
        uint sourceId;
        if (source is RenderTexture rt && destination != null && rt == destination)
        {
            // Reading the target being drawn is undefined in GL: copy it aside first.
            var gpu = GpuOf(rt);
            if (_scratch == null || _scratch.Width != gpu.Width || _scratch.Height != gpu.Height)
            {
                if (_scratch != null) Free(_scratch);
                // Four floats a pixel hold the values of either target format without loss, so one
                // scratch serves both.
                _scratch = Make(gpu.Width, gpu.Height, false, RenderTextureFormat.ARGBFloat);
            }
            FullScreen(gpu.Color, rt, _scratch.Framebuffer, _scratch.Width, _scratch.Height, _shaders.Copy, default);
            sourceId = _scratch.Color;
        }
        else sourceId = TextureOf(source);

        var shader = material != null && material.Shader.HasPass(pass) ? material.Shader : null;
        var program = shader != null ? _shaders.Get(shader, pass) : _shaders.Copy;
        var reader = material != null ? Reader(material, MainTextureBlock(source)) : default;
        uint framebuffer;
        int w, h;
        if (destination != null)
        {
            var gpu = GpuOf(destination);
            (framebuffer, w, h) = (gpu.Framebuffer, gpu.Width, gpu.Height);
        }
        else (framebuffer, w, h) = (Target.Id, Width, Height);
        var state = shader != null ? shader.Passes[pass].State.With(material!) : RenderState.FullScreen;
        // The source is passed along even when the id is the scratch's, so the copy is sampled
        // with the source's own filter and wrap.
        FullScreen(sourceId, source, framebuffer, w, h, program, reader, state);
        // The destination stays bound with a full viewport and the scissor off. Drawing elsewhere,
        // or into part of it, needs a SetTarget first.
        _target = destination;
        _viewport = new RectInt(0, 0, w, h);
    }

    private static ShaderProperties? MainTextureBlock(Texture? source)
    {
        if (source == null) return null;
        var block = new ShaderProperties();
        block.SetTexture(Platform.Graphics.Material.MainTextureProperty, source);
        return block;
    }

    /// <summary>
    /// The caller must have flushed, since the framebuffer changes at once. The scissor that
    /// SetTarget leaves on would cut the pass, so it is turned off. A null state means
    /// RenderState.FullScreen.
    /// </summary>
    private void FullScreen(uint sourceId, Texture? source, uint framebuffer, int w, int h, GlShaders.Program program, PropertyReader reader,
        RenderState? state = null)
    {
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.DisableScissorTest();
        // Texture coordinates 0..1 map onto clip space -1..1, row 0 at the bottom as everywhere else.
        LoadMatrices(Matrix4x4.Identity, new Matrix4x4(2, 0, 0, 0, 0, 2, 0, 0, 0, 0, 1, 0, -1, -1, 0, 1));
        Apply(state ?? RenderState.FullScreen, fullScreen: true);
        if (source != null) Sampling(sourceId, source);
        Begin(program, reader);
        Rlgl.Begin(Raylib_cs.DrawMode.Triangles);
        Rlgl.SetTexture(sourceId);
        Rlgl.CheckRenderBatchLimit(6);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Position and texture coordinate are the same pair, so the picture keeps its orientation.
        // Corner (1, 0) lands at clip x = 2 * 1 - 1 = 1 and y = 2 * 0 - 1 = -1, the bottom right.
        void Corner(float x, float y)
        {
            Rlgl.TexCoord2f(x, y);
            Rlgl.Vertex3f(x, y, 0f);
        }
        Corner(0, 0); Corner(1, 0); Corner(1, 1);
        Corner(0, 0); Corner(1, 1); Corner(0, 1);
        Rlgl.End();
        End(program);
    }

    public void ReadPixels(RenderTexture? source, RectInt rect, Texture2D destination, int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        uint id;
        int w, h;
        if (source != null && source.IsAlive())
        {
            var gpu = GpuOf(source);
            (id, w, h) = (gpu.Color, gpu.Width, gpu.Height);
        }
        else (id, w, h) = (Target.Texture.Id, Width, Height);
        var from = rect.ClampTo(w, h);
        // The clamped rectangle only tells whether anything overlaps the source; this avoids a
        // costly read. PasteFrom gets the rectangle as asked.
        if (from.Width == 0 || from.Height == 0) return;
        // Reads the whole texture, however small the rectangle. GL converts a float target to 8
        // bits a channel here, so values outside 0 to 1 are clamped.
        var data = (byte*)Rlgl.ReadTexturePixels(id, w, h, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            EngineLog.Error("The pixels of a render target could not be read back.");
            return;
        }
        try
        {
            // GL hands texture rows bottom first, as textures store them.
            destination.PasteFrom(w, h, rect, x, y, (sx, sy) =>
            {
                // Rows are tightly packed at 4 bytes a pixel: with w = 100, pixel (3, 2) starts at
                // (2 * 100 + 3) * 4 = 812.
                var o = (sy * w + sx) * 4;
                return new Color32(data[o], data[o + 1], data[o + 2], data[o + 3]);
            });
        }
        finally
        {
            RL.MemFree(data);
        }
    }

    // ---- state, shaders, textures ------------------------------------------------------------------

    private PropertyReader Reader(Platform.Graphics.Material material, ShaderProperties? block) =>
        new(block, material.Values, material.Shader.Defaults, static _ => default);

    /// <summary>
    /// Sets blending, culling, depth test and depth mask on each call, so nothing carries over from
    /// the draw before. A full-screen pass takes only the blending from the state.
    /// </summary>
    private static void Apply(RenderState state, bool fullScreen)
    {
        if (state.Blends)
        {
            Rlgl.EnableColorBlend();
            // The factors must be set before the mode: rlgl hands its stored factors to GL when
            // the custom mode is selected.
            Rlgl.SetBlendFactors(GlFactor(state.Source), GlFactor(state.Destination), GlFuncAdd);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Custom);
        }
        else Rlgl.DisableColorBlend();
        // Our fronts wind clockwise on screen, GL's counter-clockwise: culling our backs is culling GL's fronts.
        switch (fullScreen ? CullMode.Off : state.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Back:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(0);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(1);
                break;
        }
        if (fullScreen || state.DepthTest == DepthTest.Always) Rlgl.DisableDepthTest();
        else Rlgl.EnableDepthTest();
        if (!fullScreen && state.DepthWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
    }

    /// <summary>
    /// These are GL's own factor numbers, passed through unchanged. A factor not listed acts as
    /// One.
    /// </summary>
    private static int GlFactor(BlendFactor f) => f switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        _ => 1,
    };

    // The flush comes before the uniforms: a flush forgets the extra texture units they bind.
    private void Begin(GlShaders.Program program, PropertyReader reader)
    {
        RL.BeginShaderMode(program.Shader);
        Rlgl.DrawRenderBatchActive();
        program.SetUniforms(reader, TextureOf);
    }

    private static void End(GlShaders.Program program)
    {
        // The flush must come while this draw's shader, matrices and state still hold. It also
        // leaves the batch empty, which lets the next draw change matrices and state before its
        // own Begin.
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    /// <summary>The GL texture of any texture: uploaded CPU pixels, a render target's colour, or white for none.</summary>
    private uint TextureOf(Texture? texture)
    {
        switch (texture)
        {
            case Texture2D t when t.IsAlive():
                return Upload(t);
            case RenderTexture r when r.IsAlive():
                var id = GpuOf(r).Color;
                // Set at each lookup, so a changed filter or wrap on the texture shows at its next
                // use.
                Sampling(id, r);
                return id;
            // Null lands here, and so do textures no longer alive, as the guards above turn them
            // away.
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    /// <summary>
    /// These settings belong to the GL texture, not to a draw, and last until set again. Filters
    /// other than Point are linear, wraps not listed repeat, and minifying uses no mipmaps because
    /// targets have a single level.
    /// </summary>
    private static void Sampling(uint id, Texture texture)
    {
        var filter = texture.Filter == FilterMode.Point ? GlNearest : GlLinear;
        var wrap = texture.Wrap switch { TextureWrapMode.Clamp => GlClamp, TextureWrapMode.Mirror => GlMirror, _ => GlRepeat };
        Rlgl.TextureParameters(id, GlMagFilter, filter);
        Rlgl.TextureParameters(id, GlMinFilter, filter);
        Rlgl.TextureParameters(id, GlWrapS, wrap);
        Rlgl.TextureParameters(id, GlWrapT, wrap);
    }

    /// <summary>
    /// Frees the shaders and the scratch copy; targets that belong to render textures go through
    /// Release.
    /// </summary>
    private void DisposeDevice()
    {
        _shaders.Dispose();
        if (_scratch != null) Free(_scratch);
        _scratch = null;
    }
}
