namespace EndToEnd.Tests;

/// <summary>Logs in through the desktop's publisher SDK in the player and checks the toast it shows.</summary>
public sealed class LoginToastWindowTests
{
    [Fact]
    public void The_login_toast_is_a_grey_line_with_light_text_near_the_bottom()
    {
        var window = PlayerWindow.Screenshot(40, "--login-toast-sample");
        // The toast's box is a dark grey, lighter than the navy background (red 12) and far from the blue cube.
        static bool Grey(int r, int g, int b) => r is >= 18 and <= 45 && g <= 55 && b <= 60;
        static bool Light(int r, int g, int b) => r > 170 && g > 170 && b > 170;
        var box = window.Count(440, 1690, 640, 1770, Grey);
        Assert.True(box > 0.4 * 100 * 40, $"The toast's box shows only {box} grey pixels.");
        var text = window.Count(440, 1690, 640, 1770, Light);
        Assert.True(text > 60, $"The toast's text \"登录成功\" shows only {text} light pixels.");
        Assert.True(window.Count(440, 1290, 640, 1370, Grey) < 100, "Grey where no toast is.");
    }
}
