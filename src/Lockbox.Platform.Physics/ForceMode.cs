namespace Lockbox.Platform.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting for one physics step.</summary>
    Force,
    /// <summary>An acceleration in m/s², acting for one physics step whatever the mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (N·s).</summary>
    Impulse,
    /// <summary>An instant change of velocity (m/s) whatever the mass.</summary>
    VelocityChange,
}
