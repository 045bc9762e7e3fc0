namespace EndToEnd.Tests;

/// <summary>Logs in through the desktop's publisher SDK in the player and checks the toast it shows.</summary>
public sealed class LoginToastWindowTests
{
    [Fact]
    public void The_login_toast_is_a_dark_line_with_light_text_near_the_bottom()
    {
        var window = PlayerWindow.Screenshot(40, "--login-toast-sample");
        // The toast box: dark grey (0.1 over the splash background) centred on 80 % of the height.
        static bool Box(int r, int g, int b) => r < 60 && g < 60 && b < 60;
        static bool Light(int r, int g, int b) => r > 170 && g > 170 && b > 170;
        var box = window.Count(380, 1660, 700, 1800, Box);
        Assert.True(box > 0.5 * 160 * 70, $"The toast's box shows only {box} dark pixels.");
        var text = window.Count(380, 1660, 700, 1800, Light);
        Assert.True(text > 60, $"The toast's text \"登录成功\" shows only {text} light pixels.");
        // Nothing of it high up on the screen.
        Assert.True(window.Count(380, 200, 700, 340, Box) < 0.2 * 160 * 70);
    }
}
