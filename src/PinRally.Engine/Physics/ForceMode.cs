namespace PinRally.Engine.Physics;

/// <summary>How a force or torque given to a body is turned into a change of motion on the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A continuous force over one physics step: the change is force x step / mass.</summary>
    Force = 0,
    /// <summary>A continuous acceleration over one step, mass ignored: the change is value x step.</summary>
    Acceleration = 5,
    /// <summary>An instant push: the change is impulse / mass.</summary>
    Impulse = 1,
    /// <summary>An instant change of velocity, mass ignored.</summary>
    VelocityChange = 2,
}
