using System.Text.RegularExpressions;
using Platform.Engine;
using Platform.Json;

/// <summary>A check that the regular expressions of the code templates read their placeholder; it changes nothing.</summary>
public class T2 : Behaviour
{
    private const string Template = "public class #SCRIPTNAME# : Behaviour\n{\n    #NOTRIM#\n}";

    protected override void OnStart() => _ = Regex.Count(Template, "#[A-Z]+#");
}

/// <summary>A check that a dialogue node's JSON reads; it changes nothing.</summary>
public class t1 : Behaviour
{
    private const string Node = """{"id": 1, "speaker": "村长", "text": "欢迎回来", "next": [2, 3]}""";

    protected override void OnStart() => _ = JsonData.Parse(Node);
}

/// <summary>Marks an object whose animator frames a test scene sets by hand.</summary>
public class AnimatorFrameSet : Behaviour;
