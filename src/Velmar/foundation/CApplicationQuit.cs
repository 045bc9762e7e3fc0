using Platform.Engine;

/// <summary>Raises the process-wide quit flag when destroyed (at quit or with its object); frame updaters read it.</summary>
public class CApplicationQuit : Behaviour
{
    public static bool bQuited;

    protected override void OnDestroyed() => bQuited = true;

    internal static void Reset() => bQuited = false;
}
