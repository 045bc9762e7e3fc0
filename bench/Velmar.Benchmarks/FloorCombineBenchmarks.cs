using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Benchmarks;

/// <summary>
/// Combining 1,000 floor pieces (boxes of 24 vertices with normals and texture coordinates, each placed by
/// its own matrix) into one mesh, against copying the arrays the combined mesh holds (positions, normals,
/// texture coordinates and indices) once into arrays of the combined size: the least any combine must do.
/// Goal: within 3x of the copy.
/// </summary>
[MemoryDiagnoser]
public class FloorCombineBenchmarks
{
    private const int Pieces = 1000;

    private HeadlessPlayer? _player;
    private Mesh _piece = null!;
    private CombineEntry[] _entries = [];

    [GlobalSetup]
    public void Setup()
    {
        _player = HeadlessPlayer.Start();
        _piece = Mesh.CreatePrimitive(PrimitiveType.Cube);
        _entries = Enumerable.Range(0, Pieces)
            .Select(i => new CombineEntry(_piece, 0, Matrix4x4.CreateScale(1f + i % 3) * Matrix4x4.CreateRotationY(i * 0.1f) * Matrix4x4.CreateTranslation(i % 10 * 8f, 0f, i / 10 * 12f)))
            .ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _player?.Dispose();

    [Benchmark(Baseline = true)]
    public int CopyArraysOnce()
    {
        // Every array the combined mesh holds, allocated as the combiner allocates them (each element is written).
        var count = _piece.VertexCount;
        var indexCount = _piece.Triangles.Length;
        var vertices = GC.AllocateUninitializedArray<Vector3>(Pieces * count);
        var normals = GC.AllocateUninitializedArray<Vector3>(Pieces * count);
        var uv = GC.AllocateUninitializedArray<Vector2>(Pieces * count);
        var triangles = GC.AllocateUninitializedArray<int>(Pieces * indexCount);
        for (var i = 0; i < Pieces; i++)
        {
            Array.Copy(_piece.Vertices, 0, vertices, i * count, count);
            Array.Copy(_piece.Normals, 0, normals, i * count, count);
            Array.Copy(_piece.Uv, 0, uv, i * count, count);
            Array.Copy(_piece.Triangles, 0, triangles, i * indexCount, indexCount);
        }
        return vertices.Length + normals.Length + uv.Length + triangles.Length;
    }

    [Benchmark]
    public int Combine()
    {
        var mesh = new Mesh("floors");
        mesh.CombineMeshes(_entries);
        return mesh.VertexCount;
    }
}
