using Platform.Engine;
using Platform.Sdk;

/// <summary>The ads SDK's bootstrap: its message tool and, once per process, its Android API client.</summary>
public static class ATManager_New
{
    private static bool clientMade;

    public static void loadToolsPlugins() => init();

    public static void init()
    {
        EngineLog.Log("manager init---->");
        if (clientMade) return;
        AdsSdk.CreateApiClient();
        clientMade = true;
    }

    public static void printLogI(string text) => AdsSdk.PrintInfo(text);

    internal static void Reset() => clientMade = false;
}
