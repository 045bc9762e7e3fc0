using Platform.Engine;

/// <summary>An object carrying this may receive the share class's results by name; they are not used.</summary>
public class MVSDKCShareCallback : Behaviour
{
    public void callback(string message) { }
}
