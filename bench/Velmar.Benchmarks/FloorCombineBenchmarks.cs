using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Benchmarks;

/// <summary>
/// Combining 1,000 floor pieces (boxes of 24 vertices with normals and texture coordinates, each placed by
/// its own matrix) into one mesh, against copying the same vertex and index arrays once into arrays of
/// the combined size: the least any combine must do. Goal: within 3x of the copy.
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
        var vertices = new Vector3[Pieces * _piece.VertexCount];
        var triangles = new int[Pieces * _piece.Triangles.Length];
        for (var i = 0; i < Pieces; i++)
        {
            Array.Copy(_piece.Vertices, 0, vertices, i * _piece.VertexCount, _piece.VertexCount);
            Array.Copy(_piece.Triangles, 0, triangles, i * _piece.Triangles.Length, _piece.Triangles.Length);
        }
        return vertices.Length + triangles.Length;
    }

    [Benchmark]
    public int Combine()
    {
        var mesh = new Mesh("floors");
        mesh.CombineMeshes(_entries);
        return mesh.VertexCount;
    }
}
