using Platform.Engine;
using Platform.UI;

/// <summary>A holder record of the class pool; holder kinds derive from it.</summary>
public class BasePoolCls
{
    public SceneObject? gobj;

    /// <summary>A UI component held instead of a scene object.</summary>
    public UiComponent? gcom;

    /// <summary>Free for the script module; the host never sets it.</summary>
    public string? baseName;

    public BasePoolCls(SceneObject? gobj) => this.gobj = gobj;

    public BasePoolCls(UiComponent? gcom) => this.gcom = gcom;
}
