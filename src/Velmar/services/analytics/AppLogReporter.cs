/// <summary>
/// The install-attribution reporter. It keeps the attribution SDK's interface for the script module, but
/// this build ships no attribution SDK, so every operation returns at once without effect.
/// </summary>
public class AppLogReporter
{
    private static readonly AppLogReporter instance = new();

    public string AppId = "";
    public string Channel = "";

    public static AppLogReporter Instance => instance;

    /// <summary>Never initialised: there is no attribution SDK to start.</summary>
    public bool Initialize() => false;

    public void Enable() { }

    public void Disable() { }

    public void RegisterEvent(string eventName, Dictionary<string, object> points) { }

    public void RegisterEvent(string eventName, bool isSuccess) { }

    public void RegisterLoginEvent(string eventName, bool isSuccess) { }

    public void RegisterPayEvent(string contentType, string contentName, string contentId, int contentNumber,
        string paymentChannel, string currency, bool isSuccess, int currencyAmount)
    { }

    public void ShowToast(string text) { }

    public void SetUserUniqueId(string id) { }

    public string GetSSId() => "";

    public string GetDeviceId() => "";

    public string GetInstallId() => "";
}
