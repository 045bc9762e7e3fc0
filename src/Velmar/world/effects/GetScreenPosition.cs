using Platform.Engine;

/// <summary>Kept for the scenes that carry it; it does nothing.</summary>
public class GetScreenPosition : Behaviour
{
}
