/*
 * Runs the packed sample content through the same layers a player meets: assets, script module,
 * view manager, then the login and home views. The constructor clears the static UI state and
 * brings those layers up in that order, since each builds on the one before. The test then opens,
 * clicks and closes views by hand and steps frames where an animation has to finish. Dispose
 * clears the static state again so that later tests do not inherit open views.
 */
using ContentBuilder;
using Platform.Content;
using Platform.UI;
using Velmar.Tests.host;

namespace Velmar.Tests.ui;

/// <summary>The sample script module's views over the packed sample content, driven as a player would.</summary>
public sealed class SampleViewsTests : HostContentFixture, IDisposable
{
    public SampleViewsTests()
    {
        UIManager.Reset();
        UiTables.Reset();
        GameManager.Reset();
        GameManager.isGuideMode = false;
        NotiCenter.Reset();
        ContentPacker.Pack(Path.GetDirectoryName(SampleManifest())!, Served);
        ContentSystem.ContentRoot = Served;
        Complete(SyncAddressables.Init());
        ScriptModuleHost.Instance.Init();
        UIManager.Instance.Init();
    }

    private static UIManager Views => UIManager.Instance;

    private void Run(float seconds)
    {
        // A remainder gets a whole frame: 0.12 seconds runs three frames of 0.05.
        for (var t = 0f; t < seconds; t += 0.05f) Player.Step(0.05f);
    }

    [Fact]
    public void The_login_view_waits_for_its_button_and_the_home_view_pops_in_and_shows_its_notices()
    {
        // Every package the start-up adds is there, the fonts of the content among the UI fonts.
        Assert.Equal(["aaafont", "common", "aaacommon", "aaacommonload", "aaabag", "aaamain", "aaalottery", "aaanotice", "aaachat", "hot", "aaagamesystem"], Views.packList);
        Assert.True(UiFonts.Get("SourceHanSansCN-Medium").HasGlyph('维'));

        var login = Views.ShowView("UILogin", "")!;
        var enter = Assert.IsType<FTYButton>(login.GetChild("loginBtn"));
        Assert.Equal("17407d", Helper.ColorToString(enter.TitleColor));
        Assert.Equal("", login.GetChild("status")!.Text);

        // The module opens the home view once its login is through (the end-to-end tests go that road).
        Views.CloseView("UILogin");
        Assert.True(login.IsDisposed);
        var home = Views.ShowView("UIHome", "")!;
        Assert.Equal(GamesViewType.MainView, UIManager.CurViewType);
        // The home view takes no touches while it pops in; the 0.4 seconds of frames below let
        // that finish.
        Assert.False(home.Touchable);

        Run(0.4f);
        Assert.True(home.Touchable);
        var list = home.GetChild("list")!;
        var placeholder = UIManager.mEmptyBg!;
        // The placeholder is one static object, so showing the view must have moved it into home
        // and onto the list's position.
        Assert.Equal((home, list.X, list.Y), (placeholder.Parent, placeholder.X, placeholder.Y));
        home.GetChild("tipBtn")!.FireClick();
        home.GetChild("bannerBtn")!.FireClick();
        // The notices hang on the root beside the home view, not inside it.
        Assert.Contains(UiRoot.Instance.Children, c => UIManager.ObjectName(c) == "TY_TextTip" && ((UiLabel)c).Title == "欢迎来到主城");
        Assert.Contains(UiRoot.Instance.Children, c => UIManager.ObjectName(c) == "NewTip");
    }

    /// <summary>
    /// Hides the fixture's Dispose; because the class names IDisposable again, a call through the
    /// interface lands here, and the fixture is cleaned up only by the explicit base call.
    /// </summary>
    public new void Dispose()
    {
        UIManager.Reset();
        UiTables.Reset();
        GameManager.Reset();
        base.Dispose();
        GC.SuppressFinalize(this);
    }
}
