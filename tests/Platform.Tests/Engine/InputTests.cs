/*
 * Feeds raw key, mouse, touch, scroll and text events into the static input state, runs frames on
 * a headless player, and checks what game code would read in each frame. Fed events become
 * readable only once a frame has run, so each test feeds first, then calls RunFrames, then
 * asserts. Edges, typed text and scroll last one frame, while held keys persist until a release or
 * a player reset.
 */
using System.Numerics;
using Platform.Engine;

namespace Platform.Tests.Engine;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test, so each one gets its own player,
    /// and Dispose ends it.
    /// </summary>
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start();

    public void Dispose() => _player.Dispose();

    [Fact]
    public void Key_edges_hold_for_exactly_one_frame()
    {
        Input.FeedKey(KeyCode.Space, true);
        _player.RunFrames(1);
        Assert.True(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        _player.RunFrames(1);
        Assert.False(Input.GetKeyDown(KeyCode.Space));
        Assert.True(Input.GetKey(KeyCode.Space));
        Input.FeedKey(KeyCode.Space, false);
        _player.RunFrames(1);
        Assert.True(Input.GetKeyUp(KeyCode.Space));
        Assert.False(Input.GetKey(KeyCode.Space));
        _player.RunFrames(1);
        Assert.False(Input.GetKeyUp(KeyCode.Space));
    }

    [Fact]
    public void A_tap_within_one_frame_still_shows_down_and_up()
    {
        Input.FeedKey(KeyCode.A, true);
        // Both events wait for the same frame, so both edges show, while the held state follows
        // the last event and is false.
        Input.FeedKey(KeyCode.A, false);
        Input.FeedText("ab");
        Input.FeedScroll(new Vector2(0f, 1f));
        _player.RunFrames(1);
        Assert.True(Input.GetKeyDown(KeyCode.A) && Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.Equal("ab", Input.InputString);
        Assert.Equal(new Vector2(0f, 1f), Input.MouseScrollDelta);
        _player.RunFrames(1);
        Assert.Equal("", Input.InputString);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
    }

    [Fact]
    public void The_left_button_is_the_first_touch_through_every_phase()
    {
        var phases = new List<TouchPhase>();
        // Runs one frame and notes the first touch's phase, adding nothing when there is no touch.
        // The list therefore also shows when the touch has gone.
        void Frame()
        {
            _player.RunFrames(1);
            if (Input.TouchCount > 0) phases.Add(Input.GetTouch(0).Phase);
        }
        Input.FeedMousePosition(new Vector2(10f, 20f));
        Input.FeedMouseButton(0, true);
        Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10f, 20f), Input.GetTouch(0).Position);
        Frame();
        Input.FeedMousePosition(new Vector2(15f, 20f));
        Frame();
        Assert.Equal(new Vector2(5f, 0f), Input.GetTouch(0).DeltaPosition);
        Input.FeedMouseButton(0, false);
        Frame();
        Assert.True(Input.GetMouseButtonUp(0));
        Frame();
        // Five frames ran but only four phases were noted: the touch is gone in the frame after
        // Ended.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, phases);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_press_and_lift_in_one_frame_shows_began_then_ended()
    {
        Input.FeedTouch(3, new Vector2(1f, 1f), true);
        Input.FeedTouch(3, new Vector2(2f, 1f), false);
        // Press and lift are spread over two frames, so a reader that looks once per frame still
        // sees Began before Ended.
        _player.RunFrames(1);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        _player.RunFrames(1);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        Assert.Equal(3, Input.GetTouch(0).FingerId);
        _player.RunFrames(1);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void Reset_forgets_held_keys_and_pending_events()
    {
        Input.FeedKey(KeyCode.Escape, true);
        _player.RunFrames(1);
        Input.FeedKey(KeyCode.Enter, true);
        // At this point Escape is held and the Enter press is fed but not yet seen by a frame;
        // both must be dropped.
        Player.Reset();
        _player.RunFrames(1);
        Assert.False(Input.GetKey(KeyCode.Escape));
        Assert.False(Input.GetKeyDown(KeyCode.Enter));
    }

    [Fact]
    public void The_axes_follow_the_mouse_the_wheel_and_the_keys_for_one_frame()
    {
        Input.FeedMousePosition(new Vector2(100f, 100f));
        // This frame makes (100, 100) the starting position, so the next movement is exactly (30,
        // -20).
        _player.RunFrames(1);
        Input.FeedMousePosition(new Vector2(130f, 80f));
        Input.FeedScroll(new Vector2(0f, -2f));
        Input.FeedKey(KeyCode.A, true);
        Input.FeedKey(KeyCode.UpArrow, true);
        _player.RunFrames(1);
        // Mouse and wheel axes are a tenth of the raw amount: 30 gives 3, -20 gives -2, and a
        // scroll of -2 gives -0.2.
        Assert.Equal(3f, Input.GetAxis("Mouse X"), 4);
        Assert.Equal(-2f, Input.GetAxis("Mouse Y"), 4);
        Assert.Equal(-0.2f, Input.GetAxis("Mouse ScrollWheel"), 4);
        Assert.Equal((-1f, 1f), (Input.GetAxis("Horizontal"), Input.GetAxisRaw("Vertical")));
        _player.RunFrames(1);
        Assert.Equal((0f, 0f, 0f), (Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y"), Input.GetAxis("Mouse ScrollWheel")));
        // The A key is still held, so its axis stays at -1 while the mouse axes drop back to zero.
        Assert.Equal(-1f, Input.GetAxis("Horizontal"));
        var ex = Assert.Throws<ArgumentException>(() => Input.GetAxis("Mouse Z"));
        Assert.Contains("Mouse Z", ex.Message);
    }
}
