using Platform.Android;

/// <summary>
/// The publisher SDK's callback interface as Java sees it. Java calls <see cref="callback"/> on its own
/// thread; the action given here decides where the reply goes from there.
/// </summary>
public class MVSDKCallback : JavaProxy
{
    private readonly Action<int, int, string>? action;

    public MVSDKCallback(Action<int, int, string>? action) : base(JavaNames.PublisherSdkCallback)
    {
        this.action = action;
    }

    public void callback(int request, int result, string jsonParams) => action?.Invoke(request, result, jsonParams);
}

public delegate void CallbackDelegate(int request, int result, string jsonParams);

/// <summary>The same callback interface with the action as a public field.</summary>
public class MVSDKNewCallback : JavaProxy
{
    public CallbackDelegate? _callback;

    public MVSDKNewCallback() : base(JavaNames.PublisherSdkCallback) { }

    public void callback(int request, int result, string jsonParams) => _callback?.Invoke(request, result, jsonParams);
}
