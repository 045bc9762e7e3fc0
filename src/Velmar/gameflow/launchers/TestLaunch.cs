using Platform.Engine;

/// <summary>What the test launchers share: the asset layer and the shared start-up assets first, then a call into "HotGameTest".</summary>
internal static class TestLaunch
{
    public const string TestClass = "HotGameTest";

    /// <summary>Starts the asset layer (not waited for) and loads the shared start-up assets; <paramref name="ready"/> runs when they are in.</summary>
    public static void PrepareAssets(Action ready)
    {
        _ = SyncAddressables.Init();
        ResManager.LoadAllSource(null, ready);
    }

    /// <summary>Loads the script module (once) for a launcher; false, with the reason in the log, when it cannot be had.</summary>
    public static bool StartModule()
    {
        try
        {
            ScriptModuleHost.Instance.Init();
            return true;
        }
        catch (Exception ex)
        {
            // A test scene without its module says so and stays open; nothing of the game runs.
            LogHelper.LogError("The script module for the test scene could not be loaded: {0}", ex.Message);
            return false;
        }
    }

    /// <summary>Calls a test entry of the script module by name, loading the module first; a failure is logged, not thrown into the frame.</summary>
    public static void Call(string method, params object?[] args)
    {
        if (!StartModule()) return;
        try
        {
            ScriptModuleHost.Instance.InvokeStaticClass(TestClass, method, args);
        }
        catch (Exception ex) when (ex is MissingMethodException or TypeLoadException or ArgumentException or System.Reflection.TargetInvocationException)
        {
            LogHelper.LogError("The test entry {0}.{1} could not be called: {2}", TestClass, method, ex.Message);
        }
    }
}
