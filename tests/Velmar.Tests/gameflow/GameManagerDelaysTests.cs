/*
 * Tests delayed calls made through GameManager, and the disposal of UI objects, on a headless
 * player advancing 0.1 seconds a frame. Each test schedules actions that write to a shared list,
 * runs a number of frames, then compares the list with what should have fired. Dispose resets the
 * static state before the player goes.
 */
using Platform.Engine;
using Platform.UI;

namespace Velmar.Tests.gameflow;

public sealed class GameManagerDelaysTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);
    private readonly GameManager _gm = new SceneObject("RootManager").AddComponent<GameManager>();
    private readonly List<string> _calls = [];

    [Fact]
    public void A_zero_delay_runs_at_the_end_of_this_frame_and_scaled_delays_wait_for_game_time()
    {
        FrameClock.TimeScale = 0f;
        var stage = "";
        // The lambda reads stage when it runs, so "end:frame1" proves the call waited past the
        // assignment below instead of running inline.
        _gm.DelayDo(() => _calls.Add("end:" + stage));
        _gm.DelayDo(() => _calls.Add("scaled"), 0.5f);
        _gm.DelayDoUnTimeScale(() => _calls.Add("real"), 0.5f);
        _gm.DelayDo(null);
        stage = "frame1";
        _player.RunFrames(1);
        Assert.Equal(["end:frame1"], _calls);
        // Seven frames make 0.7 seconds of real time, past the 0.5 delay; game time stands at 0,
        // so "scaled" stays out.
        _player.RunFrames(6);
        Assert.Equal(["end:frame1", "real"], _calls);
    }

    [Fact]
    public void A_stopped_routine_or_a_destroyed_service_object_cancels_the_call()
    {
        var routine = _gm.DelayDoUnTimeScale(() => _calls.Add("stopped"), 0.2f);
        _gm.StopRoutine(routine);
        _gm.DelayDoUnTimeScale(() => _calls.Add("destroyed"), 0.2f);
        // Only the component is destroyed, and its pending routine must end with it.
        EngineObject.Destroy(_gm);
        _player.RunFrames(5);
        Assert.Empty(_calls);
    }

    [Fact]
    public void A_toolkit_timer_call_fires_once_unless_removed_first()
    {
        var removed = _gm.DelayDoNotTimeAffect(() => _calls.Add("removed"), 0.1f);
        UiTimers.Remove(removed);
        var fired = _gm.DelayDoNotTimeAffect(() => _calls.Add("fired"));
        _player.RunFrames(3);
        Assert.Equal(["fired"], _calls);
        Assert.False(UiTimers.Exists(fired));
    }

    [Fact]
    public void Dropping_a_UI_object_destroys_its_scene_object_and_frees_it()
    {
        var com = new UiComponent();
        UiRoot.Instance.AddChild(com);
        GameManager.DestoryGObject(com);
        GameManager.DestoryGObject(null);
        _player.RunFrames(1);
        Assert.True(com.IsDisposed);
        Assert.Null(com.Parent);
        Assert.False(com.DisplayObject.SceneObject.IsAlive());
    }

    public void Dispose()
    {
        GameManager.Reset();
        _player.Dispose();
    }
}
