namespace EndToEnd.Tests;

/// <summary>Plays a rewarded video through the desktop's in-house SDK in the player and checks the overlay.</summary>
public sealed class AdVideoWindowTests
{
    [Fact]
    public void The_video_hides_the_game_with_its_title_and_seconds_left_in_the_middle()
    {
        var window = PlayerWindow.Screenshot(40, "--ad-video-sample");
        static bool Black(int r, int g, int b) => r < 4 && g < 4 && b < 4;
        static bool Light(int r, int g, int b) => r > 170 && g > 170 && b > 170;
        // The backdrop's navy and its cube are covered edge to edge (the picture is half the design size).
        Assert.True(window.Count(0, 0, 1080, 900, Black) > 0.99 * 540 * 450, "The game shows above the video's text.");
        Assert.True(window.Count(0, 1250, 1080, 2160, Black) > 0.99 * 540 * 455, "The game shows below the video's text.");
        var text = window.Count(300, 960, 780, 1200, Light);
        Assert.True(text > 300, $"The video's title and countdown show only {text} light pixels.");
    }
}
