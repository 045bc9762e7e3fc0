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

        // Every element of these is written below, so they need no clearing first. Split parts write their
        // indices into one joined list too, which each sub-mesh then copies its run from.
        var vertices = GC.AllocateUninitializedArray<Vector3>(total);
        var outNormals = normals ? GC.AllocateUninitializedArray<Vector3>(total) : Array.Empty<Vector3>();
        var outUv = uv ? GC.AllocateUninitializedArray<Vector2>(total) : Array.Empty<Vector2>();
        var outColors = colors ? new Color[total] : Array.Empty<Color>();
        var outWeights = weights ? new BoneWeight[total] : Array.Empty<BoneWeight>();
        var indices = GC.AllocateUninitializedArray<int>(indexTotal);
        var runs = mergeSubMeshes ? null : new int[live + 1];
        var indexAt = 0;
        var at = 0;
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var p = 0;
        for (var n = 0; n < entries.Count; n++)
        {
            var entry = entries[n];
            if (!entry.Mesh.IsAlive()) continue;
            var (mesh, sub, matrix, boneOffset) = entry;
            var count = mesh.VertexCount;
            var moved = useMatrices ? matrix : Matrix4x4.Identity;
            CopyPositions(mesh.Vertices, vertices.AsSpan(at, count), useMatrices, matrix, ref min, ref max);
            if (normals) CopyNormals(mesh.Normals, outNormals.AsSpan(at, count), moved);
            if (uv) Fill(mesh.Uv, outUv.AsSpan(at, count), Vector2.Zero);
            if (colors) Fill(mesh.Colors, outColors.AsSpan(at, count), Color.White);
            if (weights) CopyWeights(mesh.BoneWeights, outWeights.AsSpan(at, count), boneOffset);
            var tris = mesh.GetTriangles(sub);
            // A mirroring matrix turns faces inside out: swapping two corners keeps the fronts facing out.
            Offset(tris, indices.AsSpan(indexAt, tris.Length), at, useMatrices && matrix.GetDeterminant() < 0);
            indexAt += tris.Length;
            at += count;
            if (runs != null) runs[++p] = indexAt;
        }

        target.Clear();
        target.IndexFormat = total > MaxUInt16Vertices ? IndexFormat.UInt32 : IndexFormat.UInt16;
        target.Vertices = vertices;
        target.Normals = outNormals;
        target.Uv = outUv;
        target.Colors = outColors;
        target.BoneWeights = outWeights;
        if (runs == null || live <= 1)
            target.SetTrianglesTrusted(indices);
        else
        {
            var subMeshes = new int[live][];
            for (var s = 0; s < live; s++) subMeshes[s] = indices.AsSpan(runs[s], runs[s + 1] - runs[s]).ToArray();
            target.SetSubMeshesTrusted(subMeshes, indices);
        }
        var bounds = new Bounds();
        if (total > 0) bounds.SetMinMax(min, max);
        target.Bounds = bounds;
    }

    private static void CopyPositions(Vector3[] source, Span<Vector3> target, bool useMatrix, Matrix4x4 matrix, ref Vector3 min, ref Vector3 max)
    {
        var from = source.AsSpan(0, target.Length);
        Vector3 lo = min, hi = max;
        if (useMatrix)
            for (var i = 0; i < from.Length; i++)
            {
                var v = Vector3.Transform(from[i], matrix);
                target[i] = v;
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
        else
        {
            from.CopyTo(target);
            foreach (var v in from)
            {
                lo = Vector3.Min(lo, v);
                hi = Vector3.Max(hi, v);
            }
        }
        min = lo;
        max = hi;
    }

    /// <summary>Writes <paramref name="source"/> moved past <paramref name="offset"/> vertices, each triangle's last two corners swapped when <paramref name="flip"/>.</summary>
    private static void Offset(int[] source, Span<int> target, int offset, bool flip)
    {
        var from = source.AsSpan(0, target.Length);
        if (!flip)
        {
            for (var i = 0; i < from.Length; i++) target[i] = from[i] + offset;
            return;
        }
        var whole = from.Length - from.Length % 3;
        for (var i = 0; i < whole; i += 3)
        {
            target[i] = from[i] + offset;
            target[i + 1] = from[i + 2] + offset;
            target[i + 2] = from[i + 1] + offset;
        }
        for (var i = whole; i < from.Length; i++) target[i] = from[i] + offset;
    }

    private static void CopyNormals(Vector3[] source, Span<Vector3> target, Matrix4x4 matrix)
    {
        if (source.Length != target.Length)
        {
            target.Fill(Vector3.UnitY);
            return;
        }
        if (matrix.IsIdentity)
        {
            source.CopyTo(target);
            return;
        }
        // A turn with an even scale keeps normals at right angles to their faces: turning them is enough.
        if (EvenScale(matrix, out var scale))
        {
            var turn = matrix * (1f / scale);
            for (var i = 0; i < source.Length; i++) target[i] = Vector3.TransformNormal(source[i], turn);
            return;
        }
        // Otherwise normals follow the inverse transpose, so that a stretched part keeps them at right angles.
        var normalMatrix = Matrix4x4.Invert(matrix, out var inverse) ? Matrix4x4.Transpose(inverse) : matrix;
        for (var i = 0; i < source.Length; i++)
        {
            var n = Vector3.TransformNormal(source[i], normalMatrix);
            target[i] = n.LengthSquared() > 0f ? Vector3.Normalize(n) : source[i];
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

    private static void Fill<T>(T[] source, Span<T> target, T missing)
    {
        if (source.Length == target.Length) source.CopyTo(target);
        else target.Fill(missing);
    }

    private static int Shift(int bone, float weight, int offset) => weight != 0f ? bone + offset : bone;

    private static void CopyWeights(BoneWeight[] source, Span<BoneWeight> target, int offset)
    {
        if (source.Length != target.Length)
        {
            target.Fill(new BoneWeight(offset, 1f));
            return;
        }
        if (offset == 0)
        {
            source.CopyTo(target);
            return;
        }
        for (var i = 0; i < source.Length; i++)
        {
            var w = source[i];
            // Only weighted slots move: an empty slot stays 0, as a mesh of its own would have it.
            target[i] = w with
            {
                Bone0 = Shift(w.Bone0, w.Weight0, offset),
                Bone1 = Shift(w.Bone1, w.Weight1, offset),
                Bone2 = Shift(w.Bone2, w.Weight2, offset),
                Bone3 = Shift(w.Bone3, w.Weight3, offset),
            };
        }
    }
}
