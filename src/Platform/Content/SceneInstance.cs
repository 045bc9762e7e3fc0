using Platform.Engine;

namespace Platform.Content;

/// <summary>A scene loaded from content: the engine's load, and the scene once it is there.</summary>
public sealed class SceneInstance
{
    internal SceneInstance(string key, SceneOperation operation)
    {
        Key = key;
        Operation = operation;
    }

    public string Key { get; }

    /// <summary>The engine's load operation; held back at 0.9 until activated when loaded without activation.</summary>
    public SceneOperation Operation { get; }

    /// <summary>The scene, once activated.</summary>
    public Scene? Scene => Operation.Scene;

    /// <summary>Lets a load made without activation finish; the returned operation completes when the scene is in.</summary>
    public SceneOperation ActivateAsync()
    {
        Operation.AllowActivation = true;
        return Operation;
    }

    internal ContentHandle? Handle { get; set; }
}
