/// <summary>Entry points of the developer test scenes; each records that it was reached.</summary>
public static class HotGameTest
{
    /// <summary>The entry points reached, in order, with their argument where they take one.</summary>
    public static List<string> Reached { get; } = new();

    public static void Start(string arg) => Reached.Add($"Start({arg})");
    public static void PvpPetAiEdttor(string arg) => Reached.Add($"PvpPetAiEdttor({arg})");
    public static void StartTrualTest() => Reached.Add("StartTrualTest");
    public static void PvpStart() => Reached.Add("PvpStart");
    public static void ParadiseStart() => Reached.Add("ParadiseStart");

    /// <summary>The fight settings arrive as the launcher built them; the module reads what it needs.</summary>
    public static void FightStart(object settings) => Reached.Add($"FightStart({settings?.GetType().Name})");
}
