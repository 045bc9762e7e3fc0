using Platform.Engine;

/// <summary>Starts the pet battle test: the view manager with the PvP packages, then "HotGameTest"."PvpStart".</summary>
public class PvpTest : Behaviour
{
    protected override void OnStart() => TestLaunch.PrepareAssets(() =>
    {
        UIManager.Instance.Init();
        UIManager.Instance.AddPack("aaaPvp");
        UIManager.Instance.AddPack("aaaHeadFight");
        TestLaunch.Call("PvpStart");
        UIManager.Instance.AddPackage("aaaSoul");
    });

    public void LoadDll() { }
}
