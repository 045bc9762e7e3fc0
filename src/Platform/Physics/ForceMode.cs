namespace Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons acting over the next fixed step: the change is force / mass × step.</summary>
    Force = 0,
    /// <summary>Units per second squared over the next fixed step, whatever the mass.</summary>
    Acceleration = 5,
    /// <summary>A kick at once: the change is impulse / mass.</summary>
    Impulse = 1,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange = 2,
}
