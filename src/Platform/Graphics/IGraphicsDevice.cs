using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// What draws: the headless <see cref="CpuGraphicsDevice"/> (pixel arrays, C# kernels) or the window's
/// device. The device keeps a current target and view; <see cref="Rendering"/> and the camera pipeline
/// drive it, and nothing else needs to.
/// </summary>
public interface IGraphicsDevice
{
    string Name { get; }

    /// <summary>Whether camera image effects run; cameras without them skip the extra target.</summary>
    bool SupportsImageEffects { get; }

    /// <summary>Whether cameras that draw to the screen are drawn every frame (those with a target texture always are).</summary>
    bool DrawsScreen { get; }

    void BeginFrame();
    void EndFrame();

    /// <summary>Makes the device store of a render texture now, cleared to transparent black.</summary>
    void Prepare(RenderTexture texture);

    /// <summary>Frees the device store of a render texture.</summary>
    void Release(RenderTexture texture);

    /// <summary>Draws from now on into <paramref name="target"/> (null: the screen), inside <paramref name="viewport"/> in its pixels.</summary>
    void SetTarget(RenderTexture? target, RectInt viewport);

    /// <summary>Clears the viewport of the current target.</summary>
    void Clear(bool depth, bool color, Color background);

    /// <summary>World to camera and camera to clip space (row vectors) for the draws that follow.</summary>
    void SetViewProjection(Matrix4x4 view, Matrix4x4 projection);

    void DrawMesh(in MeshDraw draw);

    /// <summary>Line segments, two vertices each, with the pass of a material.</summary>
    void DrawLines(ReadOnlySpan<LineVertex> vertices, Material material, int pass);

    void DrawText(TextRenderer text);

    /// <summary>
    /// A full-screen pass into <paramref name="destination"/> (null: the screen): with a material, its pass
    /// with the source as "_MainTex"; without one, a copy (stretched when the sizes differ).
    /// </summary>
    void Blit(Texture? source, RenderTexture? destination, Material? material, int pass);

    /// <summary>Copies <paramref name="rect"/> of <paramref name="source"/> (null: the screen) into a texture's CPU pixels at (x, y).</summary>
    void ReadPixels(RenderTexture? source, RectInt rect, Texture2D destination, int x, int y);

    /// <summary>A note in the device's record (camera events and the like); devices that keep none ignore it.</summary>
    void Annotate(string note);
}

/// <summary>One mesh draw: a sub-mesh at a matrix with a material's pass, and the renderer's own values on top.</summary>
public readonly record struct MeshDraw(Mesh Mesh, int SubMesh, Matrix4x4 Matrix, Material Material, int Pass, MaterialPropertyBlock? Properties, string Label);

/// <summary>A point of an immediate line and its colour.</summary>
public readonly record struct LineVertex(Vector3 Position, Color Color);
