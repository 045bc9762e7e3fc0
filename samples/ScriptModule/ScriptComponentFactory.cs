using Platform.Engine;

/// <summary>
/// Adds the module's script components for the host's placeholder conversion. The base-class constraint
/// is what the host checks a script class against before it calls here.
/// </summary>
public static class ScriptComponentFactory
{
    /// <summary>Adds <typeparamref name="T"/> and hands it its data key and its placeholder's data, references recovered.</summary>
    public static T AddHotFixComponent<T>(SceneObject go, string dataKey) where T : ScriptComponent
    {
        var component = go.AddComponent<T>();
        var placeholder = go.GetComponent<HotPlaceholder>();
        var json = placeholder == null ? "" : JsonRecover.RepairStructLevel(placeholder.RecoverInstanceID(placeholder.m_Json));
        component.SetData(dataKey ?? "", json);
        return component;
    }
}
