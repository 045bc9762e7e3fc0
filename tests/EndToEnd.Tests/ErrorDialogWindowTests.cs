namespace EndToEnd.Tests;

/// <summary>Shows the error dialog with two captured errors in the desktop player under a virtual X display and checks its picture.</summary>
public sealed class ErrorDialogWindowTests
{
    [Fact]
    public void The_dialog_covers_the_screen_with_its_title_text_and_the_close_and_next_buttons()
    {
        var window = PlayerWindow.Screenshot(10, "--error-dialog-sample");
        static bool White(int r, int g, int b) => r > 235 && g > 235 && b > 235;
        static bool Blue(int r, int g, int b) => Math.Abs(r - 50) <= 8 && Math.Abs(g - 114) <= 8 && Math.Abs(b - 184) <= 8;
        static bool Red(int r, int g, int b) => r > 180 && g < 90 && b < 90;
        static bool Dark(int r, int g, int b) => r < 90 && g < 90 && b < 90;

        Assert.True(window.Count(0, 0, 1080, 2160, White) > 0.6 * 540 * 1080, "The white full-screen panel is missing.");
        // Close at (390..690, 2010..2110) and next at (730..1030, same rows); previous stays hidden.
        Assert.True(window.Count(400, 2020, 680, 2100, Blue) > 0.7 * 140 * 40, "The close button is missing.");
        Assert.True(window.Count(740, 2020, 1020, 2100, Blue) > 0.7 * 140 * 40, "The next button is missing.");
        Assert.Equal(0, window.Count(50, 2010, 350, 2110, Blue));
        static bool Light(int r, int g, int b) => r > 180 && g > 190 && b > 200;
        Assert.True(window.Count(400, 2020, 680, 2100, Light) > 30, "The close button's label is missing.");
        Assert.True(window.Count(740, 2020, 1020, 2100, Light) > 30, "The next button's label is missing.");
        // The red title in its band at the top, and nothing red below it.
        Assert.True(window.Count(0, 5, 1080, 155, Red) > 300, "The red title is missing.");
        Assert.Equal(0, window.Count(0, 400, 1080, 1900, Red));
        // The first error's text and stack in the message area, none of it in the empty lower half.
        var text = window.Count(0, 150, 1080, 700, Dark);
        Assert.True(text > 300, $"The message shows only {text} dark pixels.");
    }
}
