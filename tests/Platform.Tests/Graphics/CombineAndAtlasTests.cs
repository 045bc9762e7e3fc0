/*
 * Checks mesh combining and texture packing. The combining tests build parts by hand or from
 * primitives, merge them under matrices, and compare the result with the same parts transformed
 * separately by Moved and written out by Corners. The packing tests fill textures with one colour
 * each and check the returned rectangles, which are fractions of the atlas, by size, by overlap
 * and by the pixels found inside them.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Platform.Tests.Graphics;

public sealed class CombineAndAtlasTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    /// <summary>Each triangle as its three corners with their texture coordinates, for comparing meshes as sets.</summary>
    private static List<string> Corners(Mesh mesh, int subMesh = -1)
    {
        var tris = subMesh < 0 ? mesh.Triangles : mesh.GetTriangles(subMesh);
        var result = new List<string>();
        for (var i = 0; i < tris.Length; i += 3)
            result.Add(string.Join(" ", Enumerable.Range(0, 3).Select(k =>
            {
                var v = mesh.Vertices[tris[i + k]];
                // A mesh without texture coordinates is written with (0, 0), which keeps the
                // lookup from running past an empty array.
                var uv = mesh.Uv.Length > 0 ? mesh.Uv[tris[i + k]] : default;
                // Fixed decimals hide small floating-point differences between two ways of
                // computing the same point, and the invariant culture keeps the decimal sign the
                // same on each machine.
                return FormattableString.Invariant($"({v.X:F3},{v.Y:F3},{v.Z:F3}|{uv.X:F2},{uv.Y:F2})");
            })));
        return result;
    }

    /// <summary>
    /// Computes the expected result without CombineMeshes. Only positions, texture coordinates and
    /// indices are carried over, which is what Corners reads; normals and colours are left out.
    /// </summary>
    private static Mesh Moved(Mesh mesh, Matrix4x4 m)
    {
        var copy = new Mesh();
        copy.Vertices = mesh.Vertices.Select(v => Vector3.Transform(v, m)).ToArray();
        copy.Uv = mesh.Uv;
        copy.Triangles = mesh.Triangles;
        return copy;
    }

    [Fact]
    public void Combining_keeps_every_triangle_and_texture_coordinate_where_the_matrices_put_it()
    {
        var cube = Mesh.CreatePrimitive(PrimitiveType.Cube);
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var a = Matrix4x4.CreateTranslation(3, 0, 0);
        // System.Numerics multiplies row vectors, so the factors apply from left to right: scale,
        // turn, then move. Another order would also scale or turn the offset.
        var b = Matrix4x4.CreateScale(2) * Matrix4x4.CreateRotationY(0.5f) * Matrix4x4.CreateTranslation(0, 1, 5);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineEntry(cube, 0, a), new CombineEntry(quad, 0, b)]);

        var expected = Corners(Moved(cube, a)).Concat(Corners(Moved(quad, b))).ToList();
        Assert.Equal(expected, Corners(combined));
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(cube.VertexCount + quad.VertexCount, combined.Normals.Length);

        var split = new Mesh();
        // Without merging, each entry becomes a sub-mesh of its own, so sub-mesh 1 must hold just
        // the quad's triangles.
        split.CombineMeshes([new CombineEntry(cube, 0, a), new CombineEntry(quad, 0, b)], mergeSubMeshes: false);
        Assert.Equal(2, split.SubMeshCount);
        Assert.Equal(Corners(Moved(quad, b)), Corners(split, 1));
        Assert.Equal(IndexFormat.UInt16, split.IndexFormat);
    }

    [Fact]
    public void Channels_a_part_lacks_get_defaults_and_stretched_normals_stay_at_right_angles()
    {
        // The three parts each lack something different: this one has normals and colours but no
        // texture coordinates, the quad has no colours, and the bare one has only positions and
        // triangles.
        var tilted = Vector3.Normalize(new Vector3(1, 1, 0));
        var part = new Mesh();
        part.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        part.Normals = [tilted, tilted, tilted];
        part.Colors = [new Color(1, 0, 0, 1), new Color(1, 0, 0, 1), new Color(1, 0, 0, 1)];
        part.Triangles = [0, 1, 2];
        var bare = new Mesh();
        bare.Vertices = [Vector3.Zero, Vector3.UnitZ, Vector3.UnitX];
        bare.Triangles = [0, 1, 2];
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var stretch = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(0, 0, 3);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineEntry(part, 0, stretch), new CombineEntry(quad), new CombineEntry(bare, 0, Matrix4x4.CreateTranslation(0, -2, 0))]);

        var n = quad.VertexCount;
        // Vertices follow the order of the entries: 3 from the part, n from the quad, 3 from the
        // bare mesh. Missing colours become white and missing texture coordinates zero.
        Assert.Equal(Enumerable.Repeat(new Color(1, 0, 0, 1), 3).Concat(Enumerable.Repeat(Color.White, n + 3)), combined.Colors);
        Assert.Equal(Enumerable.Repeat(Vector2.Zero, 3).Concat(quad.Uv).Concat(Enumerable.Repeat(Vector2.Zero, 3)), combined.Uv);
        var normal = combined.Normals[0];
        // The normal (1, 1, 0) under a stretch of 2 along x becomes (1/2, 1, 0) before
        // normalising. Using the stretch directly would give (2, 1, 0), which no longer stands at
        // a right angle to the surface.
        var expected = Vector3.Normalize(new Vector3(0.5f, 1, 0));
        expected = new Vector3(MathF.Round(expected.X, 5), MathF.Round(expected.Y, 5), 0f); // the inverse transpose, not the stretch itself
        Assert.Equal((expected.X, expected.Y, 0f), (MathF.Round(normal.X, 5), MathF.Round(normal.Y, 5), normal.Z));
        Assert.Equal(quad.Normals, combined.Normals.Skip(3).Take(n));
        // The bare triangle lies in the xz plane, and the cross product of its edges z and x is
        // +y, the same direction as the normals expected here.
        Assert.Equal(Enumerable.Repeat(Vector3.UnitY, 3), combined.Normals.Skip(3 + n));
        // The lowest y comes from the bare mesh moved by -2 and the lowest x from the quad's half
        // width; the maximum is the stretched part, 2 wide, 1 high and moved to z = 3.
        Assert.Equal(new Vector3(-0.5f, -2f, 0f), combined.Bounds.Min);
        Assert.Equal(new Vector3(2f, 1f, 3f), combined.Bounds.Max);
    }

    [Fact]
    public void A_mirrored_part_keeps_its_faces_turned_outwards()
    {
        var quad = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var mirror = Matrix4x4.CreateScale(-1, 1, 1);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineEntry(quad, 0, mirror)]);
        // The cross product of two edges depends on the winding. Mirroring positions alone would
        // turn it round, so combining has to reverse the corner order when a matrix mirrors.
        Vector3 Face(Mesh m) => Vector3.Cross(m.Vertices[m.Triangles[1]] - m.Vertices[m.Triangles[0]], m.Vertices[m.Triangles[2]] - m.Vertices[m.Triangles[0]]);
        // A mirror in x leaves a quad facing -z facing -z: the face normal must not flip.
        Assert.True(Vector3.Dot(Face(quad), Face(combined)) > 0);
    }

    [Fact]
    public void Past_65535_vertices_the_combined_mesh_takes_32_bit_indices_and_loses_nothing()
    {
        var big = new Mesh();
        big.Vertices = Enumerable.Range(0, 40000).Select(i => new Vector3(i, 0, 0)).ToArray();
        // Integer division makes 39999 indices, a whole number of triangles; vertex 39999 is left
        // unused but still has to be counted in the 80000.
        big.Triangles = Enumerable.Range(0, 39999 / 3 * 3).ToArray();
        var combined = new Mesh();
        combined.CombineMeshes([new CombineEntry(big), new CombineEntry(big, 0, Matrix4x4.CreateTranslation(0, 1, 0))]);
        Assert.Equal(IndexFormat.UInt32, combined.IndexFormat);
        Assert.Equal(80000, combined.VertexCount);
        Assert.Equal(big.Triangles.Length * 2, combined.Triangles.Length);
        // The last index of the second copy is 40000 + 39998 = 79998. With 16-bit indices it would
        // wrap round and point at a wrong vertex.
        Assert.Equal(new Vector3(39998, 1, 0), combined.Vertices[combined.Triangles[^1]]);
    }

    [Fact]
    public void Bone_indices_of_later_parts_follow_the_bones_before_them()
    {
        var part = new Mesh();
        part.Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        part.Triangles = [0, 1, 2];
        // Bone numbers are local to the part, 0 and 1. The offset of the second entry shifts them
        // to 2 and 3.
        part.BoneWeights = [new(0, 1f), new(1, 0.5f, 0, 0.5f), new(1, 1f)];
        var plain = Mesh.CreatePrimitive(PrimitiveType.Quad);
        var combined = new Mesh();
        combined.CombineMeshes([new CombineEntry(part), new CombineEntry(part, 0, Matrix4x4.Identity, BoneOffset: 2), new CombineEntry(plain, 0, Matrix4x4.Identity, BoneOffset: 4)], useMatrices: false);
        // Three vertices per part and the first of the quad's. The quad has no weights of its own
        // and is bound to bone 4, its offset.
        Assert.Equal([0, 1, 1, 2, 3, 3, 4], combined.BoneWeights.Take(7).Select(w => w.Bone0));
        // Second vertex of the second part: (1, 0.5, 0, 0.5) becomes (3, 0.5, 2, 0.5). Both bone
        // numbers shift and the weights stay.
        Assert.Equal(new BoneWeight(3, 0.5f, 2, 0.5f), combined.BoneWeights[4]);
    }

    private static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        t.SetPixels32(Enumerable.Repeat(c, w * h).ToArray());
        return t;
    }

    [Fact]
    public void Packed_textures_get_their_own_rectangles_holding_their_pixels()
    {
        var red = new Color32(255, 0, 0, 255);
        var blue = new Color32(0, 0, 255, 255);
        var green = new Color32(0, 255, 0, 255);
        var atlas = new Texture2D(1024, 1024);
        var rects = atlas.PackTextures([Solid(256, 256, red), Solid(256, 128, blue), Solid(64, 300, green)], 0, 1024);

        Assert.Equal(1024, atlas.Width);
        Assert.Equal(3, rects.Length);
        // 256 / 1024 = 0.25 and 128 / 1024 = 0.125, so the textures kept their full size.
        Assert.Equal(new Vector2(0.25f, 0.25f), rects[0].Size);
        Assert.Equal(new Vector2(0.25f, 0.125f), rects[1].Size);
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{rects[i]} and {rects[j]}");
        // Turns a rectangle's centre back into a pixel. Three different colours show that each
        // returned rectangle belongs to the texture at the same place in the input.
        Color32 At(Rect r) => atlas.GetPixel32((int)(r.Center.X * 1024), (int)(r.Center.Y * 1024));
        Assert.Equal([red, blue, green], rects.Select(At));
    }

    [Fact]
    public void A_small_atlas_grows_its_shorter_side_and_keeps_padding_between_the_tallest_first_shelves()
    {
        var atlas = new Texture2D(4, 4);
        var small = new Color32(1, 2, 3, 255);
        var rects = atlas.PackTextures([Solid(2, 2, small), Solid(4, 4, new Color32(4, 5, 6, 255))], 1, 64);
        // Side by side the two need 4 + 1 + 2 = 7 pixels, so the width goes from 4 to 8 while the
        // height of 4 is enough.
        Assert.Equal((8, 4), (atlas.Width, atlas.Height));
        // The taller texture goes first; the rectangles still come back in the order given.
        Assert.Equal(new Rect(5f / 8f, 0f, 2f / 8f, 0.5f), rects[0]);
        Assert.Equal(new Rect(0f, 0f, 0.5f, 1f), rects[1]);
        Assert.Equal(small, atlas.GetPixel32(6, 1));
    }

    [Fact]
    public void Textures_too_big_for_the_largest_atlas_are_scaled_down_together()
    {
        var atlas = new Texture2D(2, 2);
        var rects = atlas.PackTextures([Solid(512, 512, new Color32(9, 9, 9, 255)), Solid(512, 512, new Color32(7, 7, 7, 255))], 0, 512);
        Assert.Equal((512, 512), (atlas.Width, atlas.Height));
        // Two squares of 512 cannot share an atlas of 512, so each shrinks to 256, half the side.
        Assert.Equal(new Vector2(0.5f, 0.5f), rects[0].Size);
        Assert.False(rects[0].Overlaps(rects[1]));
    }
}
