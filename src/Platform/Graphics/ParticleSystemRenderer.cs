/*
 * Turns the particles of the ParticleSystem on the same object into one mesh of camera-facing
 * quads. Collect goes through the base class to MeshFor, which fills the reused arrays and passes
 * them to Refill, and the mesh is then queued with the shared material or DefaultMaterial. Each
 * rebuild overwrites the same mesh, so its contents suit only the camera it was last built for.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on the same object as square billboards facing
/// each camera, each its size across and tinted by its colour, with a soft round dot when no material is set.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? _defaultMaterial;
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    private ParticleSystemRenderer() { }

    /// <summary>Unlit, see-through, with a soft white dot as its texture.</summary>
    public static Material DefaultMaterial => SeeThroughDefault(ref _defaultMaterial, "Default-Particle", Dot);

    private static Texture2D Dot()
    {
        const int size = 32;
        var t = new Texture2D(size, size, "Default-Particle") { Wrap = TextureWrapMode.Clamp };
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(size / 2f)) / (size / 2f);
                // Alpha follows a smoothstep curve: halfway to the rim a is 0.5, giving 0.25 × 2 =
                // 0.5. Corner texels have d above 1, which the clamp turns into zero alpha.
                var a = EngineMath.Clamp01(1f - d);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    internal override Mesh? MeshFor(Camera? camera, out Matrix4x4 matrix)
    {
        // The corners below are already in world space, so the draw must not transform them again.
        matrix = Matrix4x4.Identity;
        var system = GetComponent<ParticleSystem>();
        if (system == null || system.ParticleCount == 0) return null;
        var particles = system.Particles;
        var toWorld = system.SimulationSpace == ParticleSpace.Local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var right = camera != null ? camera.Transform.Right : Vector3.UnitX;
        var up = camera != null ? camera.Transform.Up : Vector3.UnitY;
        var n = particles.Length;
        // Lengths must match the count exactly: whole arrays go to the mesh, and a longer one
        // would draw leftover quads.
        if (_vertices.Length != n * 4)
        {
            _vertices = new Vector3[n * 4];
            _uv = new Vector2[n * 4];
            _colors = new Color[n * 4];
            _triangles = new int[n * 6];
        }
        for (var i = 0; i < n; i++)
        {
            var p = particles[i];
            var centre = Vector3.Transform(p.Position, toWorld);
            // Only the centre goes through the matrix, so the object's scale spreads particles
            // without enlarging them; size 2 reaches 1 unit each way.
            var r = right * (p.Size * 0.5f);
            var u = up * (p.Size * 0.5f);
            var v = i * 4;
            _vertices[v] = centre - r - u;
            _vertices[v + 1] = centre - r + u;
            _vertices[v + 2] = centre + r + u;
            _vertices[v + 3] = centre + r - u;
            _uv[v] = new Vector2(0f, 0f);
            _uv[v + 1] = new Vector2(0f, 1f);
            _uv[v + 2] = new Vector2(1f, 1f);
            _uv[v + 3] = new Vector2(1f, 0f);
            _colors[v] = _colors[v + 1] = _colors[v + 2] = _colors[v + 3] = p.Color;
            // Both triangles share corners v and v + 2; particle 1 uses vertices 4 to 7 and
            // indices 6 to 11.
            var t = i * 6;
            (_triangles[t], _triangles[t + 1], _triangles[t + 2]) = (v, v + 1, v + 2);
            (_triangles[t + 3], _triangles[t + 4], _triangles[t + 5]) = (v, v + 2, v + 3);
        }
        return Refill(ref _mesh, "particles", _vertices, _uv, _colors, _triangles);
    }

    internal override void Collect(Camera camera, List<RenderItem> items) => CollectBuilt(camera, items, DefaultMaterial, PropertyBlock);
}
