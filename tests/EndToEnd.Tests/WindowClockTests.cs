using Platform.Engine;
using Platform.Raylib;

namespace EndToEnd.Tests;

/// <summary>How the window's frames feed the engine's clocks: stepped without opening the window, and in a screenshot run.</summary>
public sealed class WindowClockTests
{
    // Displayed frames as a busy machine takes them: quick ones, slow ones, one longer than the clocks accept.
    private static readonly float[] Measured = [0.004f, 0.25f, 1f / 60f, 0.5f, 0.031f, 0.09f];

    [Theory]
    [InlineData(60, 60)]
    [InlineData(24, 24)]
    [InlineData(0, 60)] // an unlimited rate captures at the default one
    public void A_screenshot_run_advances_the_clocks_by_one_frame_of_the_capture_rate_whatever_the_frame_took(int fps, int captureRate)
    {
        using var player = HeadlessPlayer.Start();
        var capture = new WindowPlayer(new WindowOptions { ScreenshotPath = "unused.png", TargetFrameRate = fps });
        var frame = 1.0 / captureRate;
        for (var i = 1; i <= Measured.Length; i++)
        {
            capture.Step(Measured[i - 1]);
            Assert.Equal(i, FrameClock.FrameCount);
            Assert.Equal(frame, FrameClock.DeltaTime, 1e-6);
            Assert.Equal(frame, FrameClock.UnscaledDeltaTime, 1e-6);
            Assert.Equal(i * frame, FrameClock.Time, 1e-5);
            Assert.Equal(i * frame, FrameClock.UnscaledTime, 1e-5);
            Assert.Equal(i * frame, FrameClock.RealtimeSinceStartupAsDouble, 1e-6);
        }

        // Play, with no screenshot asked for, keeps the time the frames took.
        Player.Reset();
        var play = new WindowPlayer(new WindowOptions { TargetFrameRate = fps });
        double played = 0, real = 0;
        foreach (var measured in Measured)
        {
            play.Step(measured);
            played += Math.Min(measured, FrameClock.MaximumDeltaTime);
            real += measured;
            Assert.Equal(played, FrameClock.Time, 1e-5);
            Assert.Equal(real, FrameClock.RealtimeSinceStartupAsDouble, 1e-6);
        }
    }

    [Fact]
    public void A_screenshot_run_of_the_window_takes_its_picture_when_its_frames_at_the_capture_rate_add_up()
    {
        // 48 frames at 24 a second: two seconds on every clock, however long the software renderer took.
        var window = PlayerWindow.Screenshot(48, "--render-sample", "scene", "--fps", "24");
        var line = System.Text.RegularExpressions.Regex.Match(window.Output, @"after (\d+) frames, ([0-9.]+) s of real time");
        Assert.True(line.Success, $"The player did not say when it took the picture:\n{window.Output}");
        Assert.Equal("48", line.Groups[1].Value);
        Assert.Equal(2.0, double.Parse(line.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture), 1e-4);
    }
}
