/*
 * Checks the headless screen's default size, how the safe area follows size changes until it is
 * set by hand, and what a reset restores.
 */
using Platform.Engine;

namespace Platform.Tests.Engine;

public class ScreenTests : EngineServicesFixture
{
    [Fact]
    public void Headless_size_is_the_portrait_design_and_the_safe_area_follows_the_size()
    {
        Assert.Equal((1080, 2160), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 1080, 2160), Screen.SafeArea);

        // A height of 0 is raised to 1, and the safe area covers that corrected size.
        Screen.SetSize(540, 0);
        Assert.Equal((540, 1), (Screen.Width, Screen.Height));
        Assert.Equal(new Rect(0, 0, 540, 1), Screen.SafeArea);

        Screen.SafeArea = new Rect(0, 40, 540, 1000);
        Screen.SetSize(600, 1200);
        Assert.Equal(new Rect(0, 40, 540, 1000), Screen.SafeArea);

        Screen.Dpi = 160f;
        Screen.Reset();
        Assert.Equal((1080, 2160, 320f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.Equal(new Rect(0, 0, 1080, 2160), Screen.SafeArea);
    }
}
