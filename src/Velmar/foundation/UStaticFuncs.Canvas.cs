using Platform.Engine;
using Platform.EngineUI;

public static partial class UStaticFuncs
{
    /// <summary>Confirms an engine-canvas button as the user would; a missing or locked button does nothing.</summary>
    public static void EmitButtonClick(CanvasButton button)
    {
        if (button.IsAlive()) button.Submit();
    }
}
