namespace Engine;

/// <summary>How a force given to a body is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over the step: mass counts.</summary>
    Force = 0,
    /// <summary>A change of momentum at once: mass counts.</summary>
    Impulse = 1,
    /// <summary>A change of velocity at once, whatever the mass.</summary>
    VelocityChange = 2,
    /// <summary>An acceleration over the step, whatever the mass.</summary>
    Acceleration = 5,
}
