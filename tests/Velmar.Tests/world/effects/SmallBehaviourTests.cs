using System.Numerics;
using MFrameWork;
using Platform.Engine;

namespace Velmar.Tests.world.effects;

public sealed class SmallBehaviourTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.05f);

    public void Dispose() => _player.Dispose();

    private static SceneObject WithChildren(string name, int count)
    {
        var so = new SceneObject(name);
        so.SetActive(false);
        for (var i = 0; i < count; i++) new SceneObject(name + i).Transform.SetParent(so.Transform);
        return so;
    }

    [Fact]
    public void Children_show_one_after_another_and_again_from_the_start_when_re_enabled()
    {
        var so = WithChildren("order", 3);
        so.AddComponent<OrderPlay>().m_Interval = 0.2f;
        so.SetActive(true);
        bool[] Shown() => so.Transform.Children.Select(c => c.SceneObject.ActiveSelf).ToArray();
        Assert.Equal(new[] { false, false, false }, Shown());
        var seen = new List<string>();
        for (var i = 0; i < 9; i++)
        {
            _player.RunFrames(1);
            seen.Add(string.Concat(Shown().Select(b => b ? '1' : '0')));
        }
        // 0.05 s frames: the first child at once, the second at 0.2 s, the third at 0.4 s.
        Assert.Equal(new[] { "100", "100", "100", "110", "110", "110", "110", "111", "111" }, seen);
        so.SetActive(false);
        so.SetActive(true);
        Assert.Equal(new[] { false, false, false }, Shown());
    }

    [Fact]
    public void Boom_effects_reuse_finished_copies_clone_when_all_show_and_survive_a_size_of_zero()
    {
        var boom = new SceneObject("boom").AddComponent<BoomEffect>();
        var template = WithChildren("fx", 1);
        template.Transform.GetChild(0).LocalScale = new Vector3(2);
        boom.m_Effect = template;
        boom.m_LifeTime = 0.1f;
        boom.ActiveEffect(Vector3.UnitX, 1f);
        boom.ActiveEffect(Vector3.UnitY, 0f);
        Assert.Equal(2, boom.m_EffectList.Count);
        var first = boom.m_EffectList[0];
        Assert.False(first.Acitve(Vector3.Zero, 5f)); // still showing: unchanged
        Assert.Equal(Vector3.UnitX, first.effect!.Transform.LocalPosition);
        _player.RunFrames(3);
        Assert.All(boom.m_EffectList, e => Assert.False(e.bIsActive));
        var second = boom.m_EffectList[1];
        boom.ActiveEffect(Vector3.Zero, 3f); // the first finished copy takes it
        boom.ActiveEffect(Vector3.Zero, 3f);
        Assert.Equal(2, boom.m_EffectList.Count);
        Assert.Equal(new Vector3(6), second.effect!.Transform.GetChild(0).LocalScale); // from 0 back to 3 × 2
    }

    [Theory]
    [InlineData(0f, 0f, 5f, 90, 10f, true, true)] // straight ahead, inside
    [InlineData(5f, 0f, 5f, 80, 10f, true, false)] // 45° off a sector of 80°
    [InlineData(0f, 0f, 11f, 90, 10f, true, false)] // beyond the radius
    [InlineData(0f, 0f, 5f, 90, 10f, false, false)] // switched off
    [InlineData(0f, 0f, 0f, 90, 10f, true, true)] // on the origin
    [InlineData(0f, 0f, 1e-3f, 1, 10f, true, true)] // a cosine that rounds past 1 gives no NaN
    public void A_point_is_in_the_sector_by_angle_radius_and_switch(float x, float y, float z, int angle, float radius, bool on, bool inside)
    {
        var job = new IsInAreaJob
        {
            jobStctArr = new[]
            {
                new jobStct { pos = new Vector3(x, y, z), forward = Vector3.Normalize(new Vector3(0, 0, 1.0000001f)), lossyScale = Vector3.One, areaAngle = angle, radius = radius, isTure = on },
            },
            isInCrileArr = new bool[1],
        };
        job.Execute();
        Assert.Equal(inside, job.isInCrileArr[0]);
        Assert.False(job.jobStctArr[0].isInCrile);
    }

    [Fact]
    public void A_job_element_takes_sixty_bytes() => Assert.Equal(60, System.Runtime.CompilerServices.Unsafe.SizeOf<jobStct>());

    [Fact]
    public void A_delayed_child_waits_while_paused_and_a_child_that_is_the_object_itself_is_left_alone()
    {
        var so = WithChildren("delay", 1);
        var delay = so.AddComponent<DelayActiveChild>();
        delay.child = so.Transform.GetChild(0);
        delay.delayTime = 0.2f;
        so.SetActive(true);
        var child = delay.child.SceneObject;
        _player.RunFrames(1);
        Assert.False(child.ActiveSelf);
        delay.Pause();
        _player.RunFrames(10);
        Assert.False(child.ActiveSelf);
        delay.Resume();
        _player.RunFrames(5);
        Assert.True(child.ActiveSelf);
        so.SetActive(false);
        so.SetActive(true);
        Assert.False(child.ActiveSelf);

        var self = new SceneObject("self").AddComponent<DelayActiveChild>();
        self.child = self.Transform;
        _player.RunFrames(3);
        Assert.True(self.SceneObject.ActiveSelf);
        Assert.True(self.invoked);
    }

    [Fact]
    public void A_follower_keeps_its_offset_in_the_target_axes_and_the_spinner_restarts_from_its_first_angles()
    {
        var target = new SceneObject("target").Transform;
        var follower = new SceneObject("follower").AddComponent<SameAsTarge>();
        follower.m_Target = target;
        follower.Transform.Position = new Vector3(0, 0, 2);
        follower.SetLocalPos();
        target.Rotation = EngineMath.QuaternionEuler(0, 90, 0);
        target.Position = new Vector3(5, 0, 0);
        _player.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(7, 0, 0), follower.Transform.Position) < 1e-4f);

        var spin = new SceneObject("spin").AddComponent<SM_rotateThis>();
        _player.RunFrames(4);
        Assert.NotEqual(Vector3.Zero, spin.Transform.LocalEulerAngles);
        spin.SceneObject.SetActive(false);
        spin.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, spin.Transform.LocalEulerAngles);
    }
}
