using Platform.Engine;

namespace VX.Framework;

/// <summary>Gives the host its audio root: the live one, or a new one kept across scene loads.</summary>
public static class Audio_hot
{
    private static HotAudio? _root;

    public static object? GetInstance()
    {
        if (_root.IsAlive()) return _root;
        var carrier = new SceneObject("[Audio]");
        EngineObject.KeepAcrossLoads(carrier);
        return _root = carrier.AddComponent<HotAudio>();
    }
}
