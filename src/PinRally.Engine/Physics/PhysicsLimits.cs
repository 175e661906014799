using System.Numerics;

namespace PinRally.Engine.Physics;

/// <summary>
/// What the physics library is ever handed: finite numbers of a size a bowling alley can hold. A position far
/// beyond the lane, a speed no throw reaches or a size of billions of units overflows the library's sweeps
/// into NaN and stops the whole run, so such values are cut back (or refused) before they get there.
/// </summary>
public static class PhysicsLimits
{
    /// <summary>Farthest a body may be from the origin on any axis, in world units.</summary>
    public const float MaxCoordinate = 10_000f;
    /// <summary>Fastest a body may move, in units per second (a throw is a few tens).</summary>
    public const float MaxSpeed = 1_000f;
    /// <summary>Fastest a body may turn, in radians per second.</summary>
    public const float MaxAngularSpeed = 1_000f;
    /// <summary>Largest extent of one shape, in units.</summary>
    public const float MaxSize = 1_000f;
    /// <summary>Smallest extent of one shape, in units.</summary>
    public const float MinSize = 1e-4f;
    public const float MinMass = 1e-4f;
    public const float MaxMass = 1e6f;

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>True for a position a body may take.</summary>
    public static bool IsUsablePosition(Vector3 p) =>
        IsFinite(p) && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    /// <summary>The vector cut back to <paramref name="max"/> in length; zero when it is not a number.</summary>
    public static Vector3 ClampLength(Vector3 v, float max)
    {
        if (!IsFinite(v)) return Vector3.Zero;
        float length = v.Length();
        if (!float.IsFinite(length)) return Vector3.Normalize(v / MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)))) * max;
        return length > max ? v * (max / length) : v;
    }

    public static Vector3 Velocity(Vector3 v) => ClampLength(v, MaxSpeed);
    public static Vector3 AngularVelocity(Vector3 w) => ClampLength(w, MaxAngularSpeed);

    /// <summary>One extent of a shape, kept between <see cref="MinSize"/> and <see cref="MaxSize"/>.</summary>
    public static float Size(float v) => float.IsNaN(v) ? MinSize : Math.Clamp(v, MinSize, MaxSize);

    /// <summary>A scale whose every axis is a usable, non-negative size factor.</summary>
    public static Vector3 Scale(Vector3 s) => new(ScaleAxis(s.X), ScaleAxis(s.Y), ScaleAxis(s.Z));

    private static float ScaleAxis(float v) => float.IsNaN(v) ? 1f : Math.Clamp(MathF.Abs(v), 0f, MaxSize);

    public static float Mass(float m) => float.IsNaN(m) ? MinMass : Math.Clamp(m, MinMass, MaxMass);
}
