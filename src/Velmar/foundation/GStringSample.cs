/*
 * Logs fixed texts, one long text and some two-part joins each frame, the long one in the shared
 * builder taken at creation.
 */
using System.Text;
using Platform.Engine;

/// <summary>A sample of the shared text builders, logging its results every frame.</summary>
public class GStringSample : Behaviour
{
    private StringBuilder? _builder;

    protected override void OnCreate() => _builder = GString.GetShareStringBuilder();

    protected override void OnFrame()
    {
        EngineLog.Log("ab");
        for (var i = 0; i < 6; i++) EngineLog.Log("ac");
        var sb = _builder!;
        // The builder is fetched once, so without this each frame's text would follow the last
        // one's.
        sb.Clear();
        for (var i = 0; i < 1000; i++) sb.Append(i).Append("aa").Append("bb");
        EngineLog.Log("s2 = " + sb);
        EngineLog.Log(GString.Concat("a", "b"));
        for (var i = 0; i < 6; i++) EngineLog.Log(GString.Concat("a", "c"));
    }
}
