
/// <summary>
/// Base of the module's placeholders. Content writes the script component's data into <see cref="m_Json"/>;
/// the bound script object is the script component the placeholder became.
/// </summary>
public abstract class HotPlaceholder : ScriptPlaceholderBase
{
    public string m_Json = "";

    protected override void CreateInstance() => m_Self = SceneObject.GetComponent(PlaceholderConverter.ScriptClassOf(GetType()));
}
