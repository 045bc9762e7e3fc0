using Platform.Engine;
using Platform.Json;

/// <summary>
/// Receives the publisher SDK's messages by name on the object "MVSDKCSharpCallback" (main thread).
/// Only "callback" carries a reply; the others are logged.
/// </summary>
public class MVSDKCSharpCallback : Behaviour
{
    public void callback(string jsonParams)
    {
        LogHelper.Log("callback jsonParams:" + SdkLogText.Redact(jsonParams));
        if (!JsonData.TryParse(jsonParams ?? "", out var json) || json == null)
        {
            LogHelper.LogWarning("callback: the message is not JSON and is dropped");
            return;
        }
        var paramString = json.GetValue("paramString");
        var text = paramString == null ? "" : paramString.Kind == JsonKind.String ? paramString.ToString() : paramString.ToJson();
        MVSDKCSharp.reCallBack(json.GetValueInt("request"), json.GetValueInt("result"), text);
    }

    public void onLoginSuccess(string message)
    {
        var json = Parse(message);
        LogHelper.Log(json.GetValueString("userId"));
        LogHelper.Log(SdkLogText.Redact(message));
    }

    public void onLogoutSuccess(string message) => LogHelper.Log("onLogoutSuccess");

    public void onRealNameSuccess(string message) => LogHelper.Log("onRealNameAuthSuccess");

    public void onBindAccountSuccess(string message) => LogHelper.Log("onBindAccountSuccess");

    public void payCallback(string message)
    {
        var json = Parse(message);
        LogHelper.Log("status = {0}, channel = {1}, sku = {2}",
            json.GetValueInt("status"), json.GetValueString("channel"), json.GetValueString("productId"));
    }

    // The log-only messages read what they can; a message that is not JSON logs empty values.
    private static JsonData? Parse(string? message) => JsonData.TryParse(message ?? "", out var json) ? json : null;

    public void onCSMsgCountChange(string message)
    {
        if (!int.TryParse(message, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var count)) count = 0;
        LogHelper.Log("Customer service msg count = {0}", count);
    }
}
