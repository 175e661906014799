using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PinRally.Engine.Core;

namespace PinRally.Engine.Physics;

/// <summary>
/// Puts a scene object under the physics engine. A dynamic body moves by gravity, forces and contacts and
/// writes its pose back to the transform after every physics step; a kinematic body follows its transform
/// (pushing dynamic bodies out of its way) and is moved only by code. Moving the transform of a dynamic
/// body from code places the body there at the next step, keeping its velocity.
/// </summary>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _continuous;
    private float _drag;
    private float _angularDrag = 0.05f;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    internal PhysicsWorld? Owner;
    internal RigidBody? Body;
    internal Vector3 LastPosition;
    internal Quaternion LastRotation = Quaternion.Identity;
    internal bool PoseKnown;
    /// <summary>The transform's stamp when <see cref="LastPosition"/> and <see cref="LastRotation"/> were read from it.</summary>
    internal PoseStamp LastStamp = PoseStamp.None;
    /// <summary>The body's pose when the trigger volumes were last checked, and that check's number.</summary>
    internal JVector CheckedPosition;
    internal JQuaternion CheckedOrientation;
    internal long CheckedAt = -1;
    /// <summary>Worked out at the start of each check: asleep just where the last check found it.</summary>
    internal bool AsleepAsChecked;
    /// <summary>A move out of the physics' reach has been reported for this body (once is enough).</summary>
    internal bool RefusedMoveLogged;
    /// <summary>Velocity and angular velocity changes waiting for the next step.</summary>
    internal Vector3 PendingLinear, PendingAngular, PendingTorque, PendingTorqueImpulse;

    public float mass
    {
        get => _mass;
        set { _mass = PhysicsLimits.Mass(value); RefreshMass(); }
    }

    /// <summary>Kinematic bodies follow their transform and are not moved by forces or contacts.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            ApplyMotionType();
        }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) { Body.AffectedByGravity = value; Wake(); } }
    }

    /// <summary>Continuous collision: a fast body is swept so it can't pass through thin or small objects.</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>Linear damping per second (0 none).</summary>
    public float drag { get => _drag; set { _drag = MathF.Max(0f, value); ApplyDamping(); } }
    /// <summary>Angular damping per second.</summary>
    public float angularDrag { get => _angularDrag; set { _angularDrag = MathF.Max(0f, value); ApplyDamping(); } }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplyConstraints();
        }
    }

    /// <summary>Freezes or frees all three rotation axes.</summary>
    public bool freezeRotation
    {
        get => (_constraints & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation;
        set => constraints = value ? _constraints | RigidbodyConstraints.FreezeRotation : _constraints & ~RigidbodyConstraints.FreezeRotation;
    }

    /// <summary>
    /// A body standing with its rotation frozen (a pin waiting in its rack) gets its rotation back the moment
    /// the physics first finds another moving body against it, inside the step, so the very first push can
    /// tip it; it does not wait for the touch to be reported after the step.
    /// </summary>
    public bool freeRotationOnTouch { get; set; }

    /// <summary>Frees the frozen rotation when <see cref="freeRotationOnTouch"/> asks for it.</summary>
    internal void TouchedByMovingBody()
    {
        if (freeRotationOnTouch && (_constraints & RigidbodyConstraints.FreezeRotation) != 0) freezeRotation = false;
    }

    public Vector3 velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _velocity;
        set
        {
            _velocity = PhysicsLimits.Velocity(value);
            if (Body == null) return;
            Body.Velocity = _velocity.ToJ();
            Wake();
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            _angularVelocity = PhysicsLimits.AngularVelocity(FilterAngular(value));
            if (Body == null) return;
            Body.AngularVelocity = _angularVelocity.ToJ();
            Wake();
        }
    }

    /// <summary>The body's position as the physics engine holds it.</summary>
    public Vector3 position => Body != null ? Body.Position.ToV() : transform.position;
    public Quaternion rotation => Body != null ? Body.Orientation.ToQ() : transform.rotation;

    /// <summary>False while the body rests asleep.</summary>
    public bool IsAwake => Body?.IsActive ?? false;

    public void WakeUp() => Wake();
    public void Sleep() { Body?.SetActivationState(false); }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Body == null) return;
        float dt = Time.FixedDeltaTime;
        PendingLinear += mode switch
        {
            ForceMode.Force => force * dt / _mass,
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force applied at a world point: it also turns the body.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 point, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        AddTorque(Vector3.Cross(point - position, force), mode);
    }

    /// <summary>A torque about world axes; <see cref="ForceMode.Force"/> and <see cref="ForceMode.Impulse"/> go through the body's inertia.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || Body == null) return;
        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += torque * dt; break;
            case ForceMode.Impulse: PendingTorqueImpulse += torque; break;
            case ForceMode.Acceleration: PendingAngular += torque * dt; break;
            default: PendingAngular += torque; break;
        }
        Wake();
    }

    /// <summary>Moves the body to a pose at once (no sweep), keeping its velocity.</summary>
    public void MovePosition(Vector3 position) => transform.position = position;
    public void MoveRotation(Quaternion rotation) => transform.rotation = rotation;

    public override void OnEnable() => PhysicsWorld.For(gameObject.World).AddBody(this);
    public override void OnDisable() => Owner?.RemoveBody(this);

    // ---- the physics library's side ----

    internal void Configure(RigidBody body)
    {
        Body = body;
        body.Tag = this;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = _continuous;
        body.Velocity = _velocity.ToJ();
        body.AngularVelocity = _angularVelocity.ToJ();
        ApplyMotionType();
        ApplyDamping();
        ApplyConstraints();
    }

    internal void RefreshMass()
    {
        if (Body == null || _isKinematic) return;
        Body.SetMassInertia(_mass);
        ApplyConstraints();
    }

    private void ApplyMotionType()
    {
        if (Body == null) return;
        Body.MotionType = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (!_isKinematic)
        {
            Body.SetMassInertia(_mass);
            ApplyConstraints();
        }
        else
        {
            Body.Velocity = JVector.Zero;
            Body.AngularVelocity = JVector.Zero;
        }
        PendingLinear = PendingAngular = PendingTorque = PendingTorqueImpulse = Vector3.Zero;
        Wake();
    }

    private void ApplyDamping()
    {
        if (Body == null) return;
        // The library damps by a fraction per world step (two of 0.01 s per physics step).
        float step = Time.FixedDeltaTime / PhysicsWorld.WorldStepsPerFixedStep;
        Body.Damping = (Math.Clamp(0.0005f + _drag * step, 0f, 0.9f), Math.Clamp(0.001f + _angularDrag * step, 0f, 0.9f));
    }

    private void ApplyConstraints()
    {
        if (Body == null) return;
        var axes = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        if (Body.AllowedMotion != axes) Body.AllowedMotion = axes;
        Body.AngularVelocity = FilterAngular(Body.AngularVelocity.ToV()).ToJ();
        Body.Velocity = FilterLinear(Body.Velocity.ToV()).ToJ();
        Wake();
    }

    internal Vector3 FilterAngular(Vector3 w) => new(
        (_constraints & RigidbodyConstraints.FreezeRotationX) != 0 ? 0f : w.X,
        (_constraints & RigidbodyConstraints.FreezeRotationY) != 0 ? 0f : w.Y,
        (_constraints & RigidbodyConstraints.FreezeRotationZ) != 0 ? 0f : w.Z);

    internal Vector3 FilterLinear(Vector3 v) => new(
        (_constraints & RigidbodyConstraints.FreezePositionX) != 0 ? 0f : v.X,
        (_constraints & RigidbodyConstraints.FreezePositionY) != 0 ? 0f : v.Y,
        (_constraints & RigidbodyConstraints.FreezePositionZ) != 0 ? 0f : v.Z);

    internal void Wake()
    {
        if (Body != null && Body.MotionType != MotionType.Static && !Body.IsActive) Body.SetActivationState(true);
    }

    internal void Detach()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity.ToV();
            _angularVelocity = Body.AngularVelocity.ToV();
        }
        Body = null;
        Owner = null;
        PoseKnown = false;
    }
}
