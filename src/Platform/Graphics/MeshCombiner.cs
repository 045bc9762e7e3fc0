using System.Numerics;
using Platform.Engine;

namespace Platform.Graphics;

/// <summary>
/// One part of a combined mesh: the triangles of <see cref="SubMeshIndex"/> of <see cref="Mesh"/>, moved by
/// <see cref="Transform"/> when the combine uses matrices. <see cref="BoneOffset"/> is added to the part's
/// bone indices, for parts whose bones follow other parts' bones in the combined renderer's list.
/// </summary>
public readonly record struct CombineEntry(Mesh Mesh, int SubMeshIndex, Matrix4x4 Transform, int BoneOffset = 0)
{
    public CombineEntry(Mesh mesh, int subMeshIndex = 0) : this(mesh, subMeshIndex, Matrix4x4.Identity) { }
}

/// <summary>How wide the index buffer of a mesh must be for the GPU.</summary>
public enum IndexFormat
{
    /// <summary>Up to 65,535 vertices.</summary>
    UInt16,
    UInt32,
}

/// <summary>
/// Joins meshes into one. Each entry brings its whole mesh's vertices (so an entry's indices keep their
/// meaning, offset by the vertices before it) and the triangles of its one sub-mesh; merged, every
/// triangle lands in sub-mesh 0, otherwise entry i becomes sub-mesh i. Channels that only some parts have
/// are filled with defaults for the others, so no part loses its texture coordinates or colours. Past
/// 65,535 vertices the result takes 32-bit indices.
/// </summary>
public static class MeshCombiner
{
    public const int MaxUInt16Vertices = 65535;

    public static void Combine(Mesh target, IReadOnlyList<CombineEntry> entries, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(entries);
        var total = 0;
        var indexTotal = 0;
        var live = 0;
        bool normals = false, uv = false, colors = false, weights = false;
        for (var n = 0; n < entries.Count; n++)
        {
            var e = entries[n];
            if (!e.Mesh.IsAlive()) continue;
            live++;
            total += e.Mesh.VertexCount;
            indexTotal += e.Mesh.GetTriangles(e.SubMeshIndex).Length;
            normals |= e.Mesh.Normals.Length > 0;
            uv |= e.Mesh.Uv.Length > 0;
            colors |= e.Mesh.Colors.Length > 0;
            weights |= e.Mesh.BoneWeights.Length > 0;
        }

        // Every element of these is written below, so they need no clearing first.
        var vertices = GC.AllocateUninitializedArray<Vector3>(total);
        var outNormals = normals ? GC.AllocateUninitializedArray<Vector3>(total) : Array.Empty<Vector3>();
        var outUv = uv ? GC.AllocateUninitializedArray<Vector2>(total) : Array.Empty<Vector2>();
        var outColors = colors ? new Color[total] : Array.Empty<Color>();
        var outWeights = weights ? new BoneWeight[total] : Array.Empty<BoneWeight>();
        var subMeshes = new int[live][];
        var merged = mergeSubMeshes ? GC.AllocateUninitializedArray<int>(indexTotal) : null;
        var mergedAt = 0;
        var at = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var p = -1;
        for (var n = 0; n < entries.Count; n++)
        {
            var entry = entries[n];
            if (!entry.Mesh.IsAlive()) continue;
            p++;
            var (mesh, sub, matrix, boneOffset) = entry;
            var count = mesh.VertexCount;
            var source = mesh.Vertices;
            if (useMatrices)
                for (var i = 0; i < count; i++)
                {
                    var v = Vector3.Transform(source[i], matrix);
                    vertices[at + i] = v;
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
            else
                for (var i = 0; i < count; i++)
                {
                    var v = source[i];
                    vertices[at + i] = v;
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
            if (normals) CopyNormals(mesh.Normals, outNormals, at, count, useMatrices ? matrix : Matrix4x4.Identity);
            if (uv) Fill(mesh.Uv, outUv, at, count, Vector2.Zero);
            if (colors) Fill(mesh.Colors, outColors, at, count, Color.White);
            if (weights) CopyWeights(mesh.BoneWeights, outWeights, at, count, boneOffset);
            var tris = mesh.GetTriangles(sub);
            // Merged parts go straight into the one index list; otherwise each part gets its own.
            var shifted = merged ?? new int[tris.Length];
            var start = merged != null ? mergedAt : 0;
            for (var i = 0; i < tris.Length; i++) shifted[start + i] = tris[i] + at;
            // A mirroring matrix turns faces inside out: swap two corners to keep the fronts facing out.
            if (useMatrices && matrix.GetDeterminant() < 0)
                for (var i = start; i + 2 < start + tris.Length; i += 3) (shifted[i + 1], shifted[i + 2]) = (shifted[i + 2], shifted[i + 1]);
            if (merged == null) subMeshes[p] = shifted;
            mergedAt += tris.Length;
            at += count;
        }

        target.Clear();
        target.IndexFormat = total > MaxUInt16Vertices ? IndexFormat.UInt32 : IndexFormat.UInt16;
        target.Vertices = vertices;
        target.Normals = outNormals;
        target.Uv = outUv;
        target.Colors = outColors;
        target.BoneWeights = outWeights;
        if (merged != null)
            target.SetTrianglesTrusted(merged);
        else
            for (var s = subMeshes.Length - 1; s >= 0; s--) target.SetTriangles(subMeshes[s], s);
        var bounds = new Bounds();
        if (total > 0) bounds.SetMinMax(min, max);
        target.Bounds = bounds;
    }

    private static void CopyNormals(Vector3[] source, Vector3[] target, int at, int count, Matrix4x4 matrix)
    {
        if (source.Length != count)
        {
            Array.Fill(target, Vector3.UnitY, at, count);
            return;
        }
        // A turn with an even scale keeps normals at right angles to their faces: turning them is enough.
        if (EvenScale(matrix, out var scale))
        {
            var turn = matrix * (1f / scale);
            for (var i = 0; i < count; i++) target[at + i] = Vector3.TransformNormal(source[i], turn);
            return;
        }
        // Otherwise normals follow the inverse transpose, so that a stretched part keeps them at right angles.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        for (var i = 0; i < count; i++)
        {
            var n = Vector3.TransformNormal(source[i], normalMatrix);
            target[at + i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : source[i];
        }
    }

    /// <summary>Whether the matrix's axes are at right angles and of one length (<paramref name="scale"/>).</summary>
    private static bool EvenScale(Matrix4x4 m, out float scale)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        var lx = x.LengthSquared();
        scale = MathF.Sqrt(lx);
        const float tolerance = 1e-5f;
        return lx > tolerance
            && MathF.Abs(y.LengthSquared() - lx) <= tolerance * lx && MathF.Abs(z.LengthSquared() - lx) <= tolerance * lx
            && MathF.Abs(Vector3.Dot(x, y)) <= tolerance * lx && MathF.Abs(Vector3.Dot(y, z)) <= tolerance * lx && MathF.Abs(Vector3.Dot(x, z)) <= tolerance * lx;
    }

    private static void Fill<T>(T[] source, T[] target, int at, int count, T missing)
    {
        if (source.Length == count) source.CopyTo(target, at);
        else Array.Fill(target, missing, at, count);
    }

    private static int Shift(int bone, float weight, int offset) => weight != 0f ? bone + offset : bone;

    private static void CopyWeights(BoneWeight[] source, BoneWeight[] target, int at, int count, int offset)
    {
        if (source.Length != count)
        {
            Array.Fill(target, new BoneWeight(offset, 1f), at, count);
            return;
        }
        for (var i = 0; i < count; i++)
        {
            var w = source[i];
            // Only weighted slots move: an empty slot stays 0, as a mesh of its own would have it.
            target[at + i] = offset == 0 ? w : w with
            {
                Bone0 = Shift(w.Bone0, w.Weight0, offset),
                Bone1 = Shift(w.Bone1, w.Weight1, offset),
                Bone2 = Shift(w.Bone2, w.Weight2, offset),
                Bone3 = Shift(w.Bone3, w.Weight3, offset),
            };
        }
    }
}
