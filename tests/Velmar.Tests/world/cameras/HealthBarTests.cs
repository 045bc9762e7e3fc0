/*
 * Exercises the health and shield display of LBloodStrip on bars built in code, under a headless
 * player that advances 0.1 s a frame. Each test gets a bar and its images by name from the Bar
 * helper, calls the component directly, and runs frames only where something moves over time. Fill
 * amounts and active flags of the images are the evidence. Disposing the test instance disposes
 * its player.
 */
using System.Numerics;
using DAvav;
using Platform.Engine;
using Platform.EngineUI;

namespace Velmar.Tests.world.cameras;

public sealed class HealthBarTests : IDisposable
{
    private readonly HeadlessPlayer _player = HeadlessPlayer.Start(0.1f);

    public void Dispose() => _player.Dispose();

    private static readonly string[] Plain = { "Img_Bg", "Img_BaseBar", "Img_HpBar" };
    private static readonly string[] Shielded = { "Img_Bg", "Img_BaseBar", "Img_HpBar", "Img_hudunBg", "Img_hudunBaseBar", "Img_hudunHpBar" };

    /// <summary>A bar object with a world-space "Canvas" holding the named filled images, then its component.</summary>
    private static (LBloodStrip Bar, Dictionary<string, CanvasImage> Images) Bar(string[] images)
    {
        var root = new SceneObject("bar");
        var canvasObject = new SceneObject("Canvas");
        canvasObject.Transform.SetParent(root.Transform);
        canvasObject.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        var found = new Dictionary<string, CanvasImage>();
        foreach (var name in images)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(canvasObject.Transform);
            var image = o.AddComponent<CanvasImage>();
            image.ImageType = CanvasImageType.Filled;
            found[name] = image;
        }
        // The component goes on last because it binds while it is being added: the tests read
        // hidden images right after this call, with no frame run, so canvas and images must
        // already be there.
        return (root.AddComponent<LBloodStrip>(), found);
    }

    [Fact]
    public void Binding_hides_the_spare_fill_and_the_shield_which_only_a_shielded_bar_has()
    {
        var (_, images) = Bar(Shielded);
        Assert.False(images["Img_HpBar"].SceneObject.ActiveSelf);
        Assert.False(images["Img_hudunBg"].SceneObject.ActiveSelf);
        Assert.False(images["Img_hudunBaseBar"].SceneObject.ActiveSelf);
        Assert.False(images["Img_hudunHpBar"].SceneObject.ActiveSelf);
        Assert.True(images["Img_BaseBar"].SceneObject.ActiveSelf);

        var (plain, plainImages) = Bar(Plain);
        plain.SetHudunEnd(true);
        // Switched off first, so that a wake-up by ShowHudun would show in the assertion below.
        plain.SceneObject.SetActive(false);
        plain.ShowHudun(0.5f, 1f);
        Assert.False(plain.SceneObject.ActiveSelf);   // a bar without a shield is left alone
        Assert.Equal(new[] { true, true, false }, plainImages.Values.Select(i => i.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_shield_drops_at_once_and_its_lagging_fill_slides_in_real_time()
    {
        var (bar, images) = Bar(Shielded);
        bar.SetHudunEnd(true);
        Assert.True(new[] { "Img_hudunBg", "Img_hudunBaseBar", "Img_hudunHpBar" }.All(n => images[n].SceneObject.ActiveSelf));
        bar.SceneObject.SetActive(false);   // a shield shown on a hidden bar wakes it
        // Game time stands still from here on, so a fill that followed scaled time would stay at 1
        // and fail the range check below.
        FrameClock.TimeScale = 0f;
        bar.ShowHudun(0.4f, 0.5f);
        Assert.Equal(0.4f, images["Img_hudunHpBar"].FillAmount);
        Assert.Equal(1f, images["Img_hudunBaseBar"].FillAmount);
        // Two frames are 0.2 s of the 0.5 s slide, so the fill is somewhere between 1 and 0.4.
        // Four more make 0.6 s, past its end.
        _player.RunFrames(2);
        Assert.InRange(images["Img_hudunBaseBar"].FillAmount, 0.41f, 0.99f);
        _player.RunFrames(4);
        Assert.Equal(0.4f, images["Img_hudunBaseBar"].FillAmount, 4);
        Assert.True(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Disabling_the_bar_stops_the_lagging_fill_where_it_stands()
    {
        var (bar, images) = Bar(Shielded);
        bar.ShowHudun(0f, 1f);
        // 0.3 s into a slide of 1 s from full to empty, so there is still way to go when the bar
        // is disabled. The ten frames after that would finish the slide if it went on.
        _player.RunFrames(3);
        var stood = images["Img_hudunBaseBar"].FillAmount;
        Assert.InRange(stood, 0.01f, 0.99f);
        bar.Enabled = false;
        _player.RunFrames(10);
        Assert.Equal(stood, images["Img_hudunBaseBar"].FillAmount);
    }

    [Fact]
    public void Health_shows_at_once_waking_a_hidden_bar_and_the_bar_keeps_its_yaw()
    {
        var parent = new SceneObject("creature");
        var (bar, images) = Bar(Plain);
        bar.Transform.SetParent(parent.Transform);
        bar.SceneObject.SetActive(false);
        bar.ShowHp(0.3f, 2f);
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal(0.3f, images["Img_BaseBar"].FillAmount);

        // The parent's turn would carry the bar along. One frame later the bar must be back at a
        // world rotation of (0, 180, 0), with neither the pitch of 20 nor the yaw of 40 left in
        // it.
        parent.Transform.EulerAnglesWorld = new Vector3(20f, 40f, 0f);
        _player.RunFrames(1);
        Assert.True(Vector3.Distance(new Vector3(0f, 180f, 0f), bar.Transform.EulerAnglesWorld) < 1e-3f);
        bar.SetHpGameActive(false);
        Assert.False(images["Img_Bg"].SceneObject.ActiveSelf || images["Img_BaseBar"].SceneObject.ActiveSelf);
    }
}
