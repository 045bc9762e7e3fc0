using Platform.Engine;

/// <summary>
/// The driver of the abyss-trial test scene: it starts the asset layer and the script module by itself,
/// loads the preloaded assets, adds the trial's UI package and hands over to the script module's test entry.
/// </summary>
public class MainNewTrualTestEditor : Behaviour
{
    public const string TrialPackage = "aaaNewMainTrual";

    /// <summary>The run started by the scene; an error ends it and reaches the engine's log.</summary>
    public Task? Running { get; private set; }

    protected override void OnStart() => Running = Run(() => { });

    private async Task Run(Action ac)
    {
        try
        {
            await res_init(ac);
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
        }
    }

    public async Task res_init(Action? ac)
    {
        await SyncAddressables.Init();
        ScriptModuleHost.Instance.Init();
        var loaded = new TaskCompletionSource();
        ResManager.LoadAllSource(null, () => loaded.TrySetResult());
        await loaded.Task;
        LogHelper.Log("初始化完成1");
        UIManager.Instance.AddPack(TrialPackage);
        ScriptModuleHost.Instance.InvokeStaticClass("HotGameTest", "StartTrualTest");
        ac?.Invoke();
    }
}
