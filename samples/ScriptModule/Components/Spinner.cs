using Platform.Engine;
using Platform.Json;

namespace DAvav;

/// <summary>Turns its object about the up axis at "speed" degrees per second, read from its data.</summary>
public sealed class Spinner : ScriptComponent
{
    public float Speed { get; private set; }

    protected override void OnData()
    {
        Speed = JsonData.Parse(Json.Length == 0 ? "{}" : Json).GetValueFloat("speed");
    }

    protected override void OnFrame()
    {
        var angles = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = angles with { Y = angles.Y + Speed * FrameClock.DeltaTime };
    }
}
