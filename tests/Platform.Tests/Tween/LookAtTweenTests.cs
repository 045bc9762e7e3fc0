/*
 * Checks that a look-at tween turns a transform towards a world point, using one headless player
 * per test that steps 0.1 s a frame. xUnit builds a new instance for each test and disposes it
 * afterwards, which ends the player.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Tween;

namespace Platform.Tests.Tween;

public sealed class LookAtTweenTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    [Fact]
    public void The_forward_axis_turns_onto_the_point_over_the_duration()
    {
        var t = new SceneObject("eye").Transform;
        t.Position = new Vector3(1f, 0f, 0f);
        // The point lies straight behind the transform as seen from its own position, not from the
        // origin, so the turn is exactly 180 degrees.
        t.TweenLookAt(new Vector3(1f, 0f, -5f), 1f).SetEase(Ease.Linear);

        _player.RunFrames(5);
        var half = t.Forward;
        Assert.InRange(EngineMath.Angle(half, Vector3.UnitZ), 85f, 95f);   // a quarter turn of the half turn
        _player.RunFrames(6);
        Assert.Equal(0f, Vector3.Distance(t.Forward, -Vector3.UnitZ), 3);
    }
}
