using Platform.Engine;

/// <summary>One elemental reaction to test: what sets it off and the skill it answers with.</summary>
[Serializable]
public class ElementReactionTestConfig
{
    public string _id = "";
    public string name = "";
    public string tag = "";
    public string triggerCondition = "";
    public string skillAtkTypeCondition = "";
    public string skillIdReaction = "";
}

/// <summary>The elemental reactions a test scene runs through.</summary>
public class ElementalReactionSetSO : Asset
{
    public List<ElementReactionTestConfig> reactionTestConfigs = new();

    public ElementalReactionSetSO(string? name = null) : base(name)
    {
    }
}
