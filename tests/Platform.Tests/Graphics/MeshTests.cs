/*
 * Checks the built-in primitive meshes for size, centring and winding, and that a mesh keeps its
 * triangles when given an invalid index list. Both tests work on mesh data alone and draw nothing.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class MeshTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Theory]
    [InlineData(PrimitiveType.Cube, 1f, 1f)]
    [InlineData(PrimitiveType.Sphere, 1f, 1f)]
    [InlineData(PrimitiveType.Plane, 10f, 0f)]
    [InlineData(PrimitiveType.Quad, 1f, 1f)]
    [InlineData(PrimitiveType.Cylinder, 1f, 2f)]
    [InlineData(PrimitiveType.Capsule, 1f, 2f)]
    public void Primitives_have_their_size_and_outward_clockwise_faces(PrimitiveType type, float width, float height)
    {
        var mesh = Mesh.CreatePrimitive(type);
        Assert.Equal(width, mesh.Bounds.Size.X, 3);
        Assert.Equal(height, mesh.Bounds.Size.Y, 3);
        Assert.Equal(Vector3.Zero, mesh.Bounds.Center);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Length);
        Assert.Equal(mesh.VertexCount, mesh.Uv.Length);
        var t = mesh.Triangles;
        Assert.True(t.Length >= 6 && t.Length % 3 == 0);
        for (var i = 0; i < t.Length; i += 3)
        {
            var (a, b, c) = (mesh.Vertices[t[i]], mesh.Vertices[t[i + 1]], mesh.Vertices[t[i + 2]]);
            // The cross product points to the side from which a, b, c run clockwise: (0,0,0),
            // (0,1,0), (1,0,0) gives (0,0,-1), towards a viewer looking along +Z. It must agree
            // with the summed vertex normals.
            var face = Vector3.Cross(b - a, c - a);
            // A triangle with almost no area has no usable direction, so it is skipped.
            if (face.LengthSquared() < 1e-12f) continue;
            var normal = mesh.Normals[t[i]] + mesh.Normals[t[i + 1]] + mesh.Normals[t[i + 2]];
            Assert.True(Vector3.Dot(face, normal) > 0f, $"{type} triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Triangles_that_use_missing_vertices_are_refused()
    {
        var mesh = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var before = mesh.Triangles;
        // Index 9 lies past the quad's vertices, and the next list is not a multiple of three.
        // Neither assignment throws; the earlier array stays in place.
        mesh.Triangles = new[] { 0, 1, 9 };
        mesh.Triangles = new[] { 0, 1 };
        Assert.Same(before, mesh.Triangles);
    }
}
