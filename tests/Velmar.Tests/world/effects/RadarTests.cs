/*
 * Checks the mesh that Radar builds from a list of values, and its growing animation. The tests
 * create charts through the different CreateRadar overloads, then read vertices, triangles and
 * texture coordinates from the mesh, or call SetInfo again and run frames of 0.05 s. Vertex 0 is
 * the centre and the values follow from vertex 1 on.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Graphics;

namespace Velmar.Tests.world.effects;

public sealed class RadarTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Writes each triangle as its three vertex indices, such as "012". This stays readable because
    /// the charts here have fewer than ten vertices.
    /// </summary>
    private static string Triangles(Mesh m) =>
        string.Join(" ", m.Triangles.Chunk(3).Select(t => $"{t[0]}{t[1]}{t[2]}"));

    [Theory]
    [InlineData(false, "012 023 031")]
    [InlineData(true, "021 032 013")]
    public void Values_spread_round_the_circle_from_the_top_toward_negative_x(bool clockwise, string triangles)
    {
        // This overload takes an existing object, which is given its filter and renderer first.
        var chart = new SceneObject("chart");
        chart.AddComponent<MeshFilter>();
        chart.AddComponent<MeshRenderer>();
        var radar = Radar.CreateRadar(chart, 1f, new[] { 1f, 1f, 1f }, null, clockwise);
        var mesh = radar.m_MF!.Mesh!;
        // Three values stand 120 degrees apart: the second is at (−sin 120°, cos 120°) = (−0.866,
        // −0.5). The clockwise flag leaves the points where they are and only swaps the winding of
        // the triangles.
        var expected = new[] { Vector3.Zero, new Vector3(0f, 1f, 0f), new Vector3(-0.866f, -0.5f, 0f), new Vector3(0.866f, -0.5f, 0f) };
        Assert.Equal(expected.Length, mesh.Vertices.Length);
        for (var i = 0; i < expected.Length; i++) Assert.True(Vector3.Distance(expected[i], mesh.Vertices[i]) < 1e-3f, $"vertex {i}");
        Assert.Equal(triangles, Triangles(mesh));
        Assert.Equal("radar", mesh.Name);
        Assert.Equal(new Vector2(0.5f, 0.5f), mesh.Uv[0]);
        // Texture coordinates map the full circle to 0..1, so the top point (0, 1) at radius 1
        // gives (0.5, 1).
        Assert.Equal(new Vector2(0.5f, 1f), mesh.Uv[1]);
    }

    [Fact]
    public void A_value_of_zero_sits_in_the_centre_and_one_value_changes_nothing()
    {
        var radar = Radar.CreateRadar(new Vector3(1f, 2f, 0f), 2f, new[] { 0f, 0.5f }, null);
        Assert.Equal(new Vector3(1f, 2f, 0f), radar.Transform.LocalPosition);
        var mesh = radar.m_MF!.Mesh!;
        Assert.Equal(Vector3.Zero, mesh.Vertices[1]);
        // The second of two values lies opposite the top, at 0.5 × 2 = 1 below the centre.
        Assert.Equal(new Vector3(0f, -1f, 0f), mesh.Vertices[2], new Vec3Near());
        Assert.Equal(new Vector2(0.5f, 0.25f), mesh.Uv[2], new Vec2Near());   // (2 + x, 2 + y) / 4
        // A single value gives no area to draw, so the call must leave the present mesh in place.
        radar.SetInfo(2f, new[] { 1f });
        Assert.Same(mesh, radar.m_MF.Mesh);
    }

    [Fact]
    public void A_grow_on_game_time_starts_from_nothing_restarts_when_asked_again_and_ends_at_full_size()
    {
        var parent = new SceneObject("panel").Transform;
        var material = new Material();
        var radar = Radar.CreateRadar(1f, new[] { 1f, 1f, 1f, 1f }, material, parent, 0);
        Assert.Equal(Vector3.Zero, radar.Transform.LocalScale);
        Assert.Same(parent, radar.Transform.Parent);
        Assert.Same(material, radar.m_MR!.SharedMaterial);
        // The meshes are copied out of the list so that the test can still ask about them after
        // the radar has dropped them.
        var before = radar.m_MeshList.ToArray();
        radar.SetInfo(4f, new[] { 1f, 1f, 1f, 1f }, 9f);
        // The length falls back to 0 at once, before any frame has run.
        Assert.Equal(0f, radar.m_Len);
        _player.RunFrames(3);
        Assert.All(before, m => Assert.False(m.IsAlive()));
        Assert.InRange(radar.m_Len, 0.1f, 3.9f);

        FrameClock.TimeScale = 0.5f;   // the grow runs on game time: 0.35 s of it take 0.7 s
        radar.SetInfo(4f, new[] { 1f, 1f, 1f, 1f }, 9f);
        Assert.Equal(0f, radar.m_Len);
        Assert.Single(radar.m_MeshList);
        _player.RunFrames(8);   // 0.4 s, 0.2 s of game time
        // At this point 0.4 s of real time have passed, more than the grow takes. Being unfinished
        // shows that it follows the slowed game time.
        Assert.InRange(radar.m_Len, 0.1f, 3.9f);
        _player.RunFrames(8);   // 0.4 s of game time: past the grow
        Assert.Equal(4f, radar.m_Len);
        Assert.Equal(4f, radar.m_MF!.Mesh!.Vertices[1].Y, 4);
    }

    private sealed class Vec3Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        /// <summary>
        /// Values within a tolerance may differ in their bits, so a constant is the hash code that
        /// keeps equal values equal.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }

    private sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector2 v) => 0;
    }
}
