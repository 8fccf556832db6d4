namespace Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector. All four act at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>Newtons for one physics step: the change of velocity depends on the mass.</summary>
    Force,

    /// <summary>Metres per second squared for one physics step, whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton seconds at once: the change of velocity depends on the mass.</summary>
    Impulse,

    /// <summary>Metres per second at once, whatever the mass.</summary>
    VelocityChange,
}
