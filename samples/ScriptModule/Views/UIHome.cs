using Platform.UI;

/// <summary>
/// The home view: pops in, shows a tip, a task banner and an empty list; its back button returns to login
/// through the game service's teardown, which ends the session and starts the game again from "Splash".
/// </summary>
public class UIHome : ViewScript
{
    protected override void OnCreate()
    {
        if (View is not { } view) return;
        UIManager.SetViewType(GamesViewType.MainView);
        if (view.GetChild("player") is { } player) player.Text = "冒险者 · 等级 1";
        view.GetChild("tipBtn")?.OnClick.Add(() => UIManager.Instance.PopTip("欢迎来到主城"));
        view.GetChild("bannerBtn")?.OnClick.Add(() => UIManager.Instance.PopNewTip(NewTipType.Task, "击败十只史莱姆"));
        view.GetChild("logoutBtn")?.OnClick.Add(BackToLogin);
        UIManager.Instance.PopViewShowTween(view, ShowList);
    }

    // The sample has no list entries yet: the placeholder stands in for them.
    private void ShowList()
    {
        if (View is { } view && view.GetChild("list") is { } list) UIManager.Instance.AddMyEmptyTip(view, list, 0);
    }

    // The teardown kills every tween, so it is not run from the end of one (the view's hide tween).
    private static void BackToLogin() => GameManager.Instance?.BackLoginScene(false);
}
