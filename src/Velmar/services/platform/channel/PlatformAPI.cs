/*
 * Keeps one Java object, fetched by init, and forwards every other call to it. While that
 * reference is null, before init or after Reset, the void calls do nothing and the bool calls
 * return false.
 */
using Platform.Android;
using Platform.Json;

namespace MVSDK.ChannelAPI;

/// <summary>The static bridge to the channel platform's Java instance.</summary>
public static class PlatformAPI
{
    public const string sCbObjName = "MVCallback";

    private static readonly object locker = new();
    private static JavaObject? sPlatInst;

    /// <summary>Starts the platform once per process; later calls do nothing.</summary>
    public static void init(string jsonParams)
    {
        lock (locker)
        {
            // Checked inside the lock, so two threads calling init together cannot both start the
            // platform.
            if (sPlatInst != null) return;
            sPlatInst = JavaBridge.CallStatic<JavaObject>(JavaNames.ChannelPlatform, "getInstance");
            var callback = JavaBridge.New(JavaNames.ChannelCallback);
            callback.Call("setReceiverName", sCbObjName);
            sPlatInst?.Call("initPlatform", callback, jsonParams);
            callback.Release();
        }
    }

    /// <summary>
    /// Only mode is copied into a new object; other members of the argument do not reach Java.
    /// </summary>
    public static void login(JsonData? jsonParams)
    {
        var args = JsonData.NewObject();
        args["mode"] = jsonParams.GetValue("mode");
        sPlatInst?.Call("login", args.ToJson());
    }

    public static void logout(string? jsonParams) => sPlatInst?.Call("logout", jsonParams);

    public static void onExit() => sPlatInst?.Call("onExit", (object?)null);

    public static void purchase(string jsonParams) => sPlatInst?.Call("purchase", jsonParams);

    public static bool isFuncAvailable(int func) => sPlatInst?.Call<object>("isFuncAvailable", func) is true;

    /// <summary>
    /// The pattern turns a null or non-bool result into false.
    /// </summary>
    public static bool callFunction(int func, string? jsonParams) =>
        sPlatInst?.Call<object>("callFunction", func, jsonParams) is true;

    /// <summary>
    /// Dropping the reference makes the next init fetch the instance and run initPlatform again.
    /// </summary>
    internal static void Reset()
    {
        lock (locker) sPlatInst = null;
    }
}
