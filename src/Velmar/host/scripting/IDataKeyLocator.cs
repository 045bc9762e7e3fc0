using Platform.Engine;

/// <summary>Hands out a distinct data key for every instance of a template that carries a script component.</summary>
public interface IDataKeyLocator
{
    void AddDataKeyCache(object originalKey, SceneObject target, Type type);
    void RemoveDataKeyCache(SceneObject target, Type type);
    object GetLinkDataKeyByInstance(object originalKey, SceneObject target, Type type);
}
