/*
 * Checks how toasts are recorded, timed and drawn by stepping a headless player, then reading
 * Toast and the overlay's recorded commands. Show works in two stages: the history changes at the
 * call, while Current and the drawing follow when a frame runs, so tests of what is shown step the
 * player first. Expected positions rest on the 1000 by 800 screen set in the constructor. Toast is
 * reached through static members, so each test runs inside its own player, started with the test
 * object and disposed after it.
 */
using Platform.Engine;
using Platform.Overlay;

namespace Platform.Tests.Overlay;

public sealed class ToastTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the reset test swaps in a second player; Dispose then ends whichever
    /// one is current.
    /// </summary>
    private HeadlessPlayer _player = HeadlessPlayer.Start();

    public ToastTests() => Screen.SetSize(1000, 800);

    public void Dispose() => _player.Dispose();

    /// <summary>
    /// Matches a command's whole text, so it finds only toasts that fit on one line: a wrapped
    /// toast is recorded as one command per line.
    /// </summary>
    private OverlayCommand[] TextOf(string text) =>
        Platform.Overlay.Overlay.Commands.Where(c => c.Kind == OverlayCommandKind.Text && c.Text == text).ToArray();

    [Fact]
    public void A_toast_from_another_thread_is_recorded_at_once_and_shown_from_the_next_frame()
    {
        var worker = new Thread(() => Toast.Show("from a worker"));
        worker.Start();
        // The main thread runs no frames while it waits, so a Show that needed one would fail here
        // after 30 seconds instead of hanging the test.
        Assert.True(worker.Join(TimeSpan.FromSeconds(30)));

        Assert.Equal(["from a worker"], Toast.History);
        Assert.Null(Toast.Current);
        _player.Step(0.1f);
        Assert.Equal("from a worker", Toast.Current);
        Assert.Single(TextOf("from a worker"));
    }

    [Fact]
    public void A_toast_lasts_its_seconds_of_real_time_even_with_game_time_stopped()
    {
        FrameClock.TimeScale = 0f;
        Toast.Show("long", Toast.LongSeconds);
        _player.Step(0.1f);

        // The toast came up in the step before, so 3.4 seconds later it must still be there and at
        // 3.6 it must be gone.
        _player.Step(3.4f);
        Assert.Equal("long", Toast.Current);
        _player.Step(0.2f);
        Assert.Null(Toast.Current);
        _player.Step(0.1f);
        Assert.Empty(TextOf("long"));
    }

    [Fact]
    public void A_new_toast_replaces_the_one_shown_and_restarts_the_time()
    {
        Toast.Show("first");
        _player.Step(0.1f);
        _player.Step(1.5f);
        // Null is kept in the history as an empty string, and "second" replaces it before a frame
        // can show it.
        Toast.Show(null);
        Toast.Show("second");
        _player.Step(0.1f);

        Assert.Equal("second", Toast.Current);
        Assert.Empty(TextOf("first"));
        // By now "first" appeared 3.4 seconds ago but "second" only 1.8, so the time must count
        // from the newer toast.
        _player.Step(1.8f);
        Assert.Equal("second", Toast.Current);
        Assert.Equal(["first", "", "second"], Toast.History);
    }

    [Fact]
    public void History_keeps_the_latest_64_oldest_first()
    {
        // Seventy calls overflow the 64 places by six, so t0 to t5 drop out. No frame runs, so
        // Show itself does the trimming.
        for (int i = 0; i < 70; i++) Toast.Show("t" + i);

        var history = Toast.History;
        Assert.Equal(64, history.Count);
        Assert.Equal("t6", history[0]);
        Assert.Equal("t69", history[^1]);
    }

    [Fact]
    public void The_line_is_centred_across_the_screen_near_its_bottom()
    {
        Toast.Show("网络出错了");
        _player.Step(0.1f);

        var fill = Platform.Overlay.Overlay.Commands.Last(c => c.Kind == OverlayCommandKind.Fill);
        var text = Assert.Single(TextOf("网络出错了"));
        Assert.Equal(500f, fill.Rect.X + fill.Rect.Width / 2f, 3);
        Assert.Equal(640f, fill.Rect.Y + fill.Rect.Height / 2f, 3);
        // One line of five 44-pixel characters with 28 pixels of padding around it, once on each side.
        Assert.Equal((276f, 100f), (fill.Rect.Width, fill.Rect.Height));
        Assert.True(fill.Rect.Contains(text.Rect.Center));
    }

    /// <summary>
    /// The first case is held to 900 wide, which leaves 844 for text after the padding. In the
    /// second, the widest line has two characters: 2 × 44 + 56 = 144. Its height is 14 × 44 + 56 =
    /// 672, so a centre at 640 would put the bottom at 976; moved up to 464, the box ends exactly
    /// at 800.
    /// </summary>
    [Theory]
    // A refused connection's error: 946 pixels of text, more than fits in 0.9 of the screen.
    [InlineData("网络出错了:Connection refused (127.0.0.1:1)", 900f, 640f)]
    // Fourteen lines: centred on 0.8 of the height the box would run off the bottom, so it moves up.
    [InlineData("一\n二\n三\n四\n五\n六\n七\n八\n九\n十\n十一\n十二\n十三\n十四", 144f, 464f)]
    public void A_long_toast_wraps_inside_its_box_and_the_box_stays_on_the_screen(string text, float width, float centreY)
    {
        Toast.Show(text);
        _player.Step(0.1f);

        var fill = Platform.Overlay.Overlay.Commands.Last(c => c.Kind == OverlayCommandKind.Fill).Rect;
        var lines = Platform.Overlay.Overlay.Commands.Where(c => c.Kind == OverlayCommandKind.Text).ToArray();
        Assert.Equal((width, 500f, centreY), (fill.Width, fill.Center.X, fill.Center.Y));
        Assert.True(fill.XMin >= 0f && fill.XMax <= 1000f && fill.YMin >= 0f && fill.YMax <= 800f, $"The box {fill} leaves the screen.");
        Assert.True(lines.Length > 1, "The text was not broken into lines.");
        Assert.All(lines, l => Assert.True(l.Rect.XMin >= fill.XMin && l.Rect.XMax <= fill.XMax && l.Rect.YMin >= fill.YMin && l.Rect.YMax <= fill.YMax,
            $"The line \"{l.Text}\" at {l.Rect} runs out of the box {fill}."));
        // Every character is drawn, in order; only the spaces a line breaks at are left out.
        Assert.Equal(text.Replace(" ", "").Replace("\n", ""), string.Concat(lines.Select(l => l.Text)).Replace(" ", ""));
    }

    [Fact]
    public void A_reset_forgets_the_toasts_and_the_next_one_is_drawn_again()
    {
        Toast.Show("before");
        _player.Step(0.1f);
        _player.Dispose();
        _player = HeadlessPlayer.Start();
        Screen.SetSize(1000, 800);

        Assert.Empty(Toast.History);
        Assert.Null(Toast.Current);
        Toast.Show("after");
        _player.Step(0.1f);
        // Proves that drawing works again under the second player, not just that the state was
        // emptied.
        Assert.Single(TextOf("after"));
    }
}
