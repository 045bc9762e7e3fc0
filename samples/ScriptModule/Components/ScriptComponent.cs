using Platform.Engine;

/// <summary>Base of the module's script components: the behaviour a content placeholder stands for.</summary>
public abstract class ScriptComponent : Behaviour
{
    /// <summary>The key of this instance's data.</summary>
    public string DataKey { get; private set; } = "";

    /// <summary>The placeholder's data, references recovered and "m_Data" lifted; empty without a placeholder.</summary>
    public string Json { get; private set; } = "";

    internal void SetData(string dataKey, string json)
    {
        DataKey = dataKey;
        Json = json;
        OnData();
    }

    /// <summary>After the factory has handed over the data.</summary>
    protected virtual void OnData() { }
}
