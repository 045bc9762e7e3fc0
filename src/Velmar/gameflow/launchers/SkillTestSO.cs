using Platform.Engine;

/// <summary>One tuning value of a test skill: its variable, what it means, its type and its value.</summary>
[Serializable]
public class SkillTestKeyAndValue
{
    public string varName = "";
    public string summary = "";
    public string type = "";
    public float value;
}

/// <summary>
/// A test skill asset: its id, roguelike tag and tuning values. The values' names come from
/// <see cref="keyText"/>, one "name_summary_type" a line.
/// </summary>
public class SkillTestSO : Asset
{
    public string keyText = "";
    public string skillId = "";
    public string rogueLikeTag = "";
    public List<SkillTestKeyAndValue> skillKeyAndValues = new();

    public SkillTestSO(string? name = null) : base(name)
    {
    }

    /// <summary>
    /// One tuning value per line of <see cref="keyText"/>: the list grows or shrinks to the line count
    /// (shrinking drops the entries past the last line, so each kept entry keeps its own value), and each
    /// non-empty line sets its entry's name, summary and type ("float" when the line gives none). Values
    /// stay as they are.
    /// </summary>
    public void GenerateDataByStringData()
    {
        var lines = (keyText ?? "").Split('\n');
        while (skillKeyAndValues.Count < lines.Length) skillKeyAndValues.Add(new SkillTestKeyAndValue());
        if (skillKeyAndValues.Count > lines.Length) skillKeyAndValues.RemoveRange(lines.Length, skillKeyAndValues.Count - lines.Length);
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split('_');
            var entry = skillKeyAndValues[i];
            entry.varName = parts[0];
            entry.summary = parts.Length > 1 ? parts[1] : "";
            entry.type = parts.Length > 2 ? parts[2] : "float";
        }
    }
}
