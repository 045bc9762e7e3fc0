using Platform.Engine;

/// <summary>Opens the pet AI editor of the script module: the PvP package, then "HotGameTest"."PvpPetAiEdttor".</summary>
public class PvpPetAIinfo : Behaviour
{
    protected override void OnStart() => TestLaunch.PrepareAssets(() =>
    {
        UIManager.Instance.AddPack("aaaPvp");
        TestLaunch.Call("PvpPetAiEdttor", "");
    });
}
