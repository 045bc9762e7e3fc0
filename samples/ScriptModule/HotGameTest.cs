using Platform.Engine;

/// <summary>Entry points of the developer test scenes; each records, and logs, that it was reached.</summary>
public static class HotGameTest
{
    /// <summary>The entry points reached, in order, with their argument where they take one.</summary>
    public static List<string> Reached { get; } = new();

    public static void Start(string arg) => Reach($"Start({arg})");
    public static void PvpPetAiEdttor(string arg) => Reach($"PvpPetAiEdttor({arg})");
    public static void StartTrualTest() => Reach("StartTrualTest");
    public static void PvpStart() => Reach("PvpStart");
    public static void ParadiseStart() => Reach("ParadiseStart");

    /// <summary>The fight settings arrive as the launcher built them; the module reads what it needs.</summary>
    public static void FightStart(object settings) => Reach($"FightStart({settings?.GetType().Name})");

    private static void Reach(string entry)
    {
        Reached.Add(entry);
        EngineLog.Log($"HotGameTest.{entry} reached.");
    }
}
