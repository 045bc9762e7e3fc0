using System.Numerics;
using Platform.Engine;
using Platform.Navigation;

namespace Platform.Tests.Navigation;

public sealed class NavMeshTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void Sampling_finds_the_nearest_walkable_point_within_the_distance_the_distance_itself_included()
    {
        var owner = new object();
        NavMesh.Add(owner, new Vector3[]
        {
            new(20, 3, 0), new(30, 3, 0), new(20, 3, 10),   // a raised floor 23 away
            new(0, 0, 0), new(0, 0, 10), new(10, 0, 0),     // the nearest: its edge 3 to the side and 4 below
            new(0, 0, 20), new(10, 0, 20), new(0, 0, 30),   // a far corner
        });
        var point = new Vector3(-3, 4, 5);
        Assert.True(NavMesh.SamplePosition(point, out var hit, 5f));   // exactly as far as the nearest point
        Assert.Equal(new NavMeshHit(new Vector3(0, 0, 5), 5f, 1), hit);
        Assert.False(NavMesh.SamplePosition(point, out _, 4.999f));
    }
}
