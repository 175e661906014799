using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PinRally.Engine.Physics;

namespace PinRally.Bench;

/// <summary>
/// A plain library world holding the same solids as a scene's physics (the same shapes built by the same
/// colliders, the same masses, inertia, damping, friction, sleep and world settings) and nothing of the game:
/// no transforms, no touches, no triggers, no events. Stepping it is the floor the game's step stands on.
/// </summary>
internal sealed class BareWorld
{
    public readonly World World;
    private readonly Dictionary<Rigidbody, RigidBody> _twins = new();

    private readonly bool _fitPairTable;

    /// <param name="game">The scene physics to copy.</param>
    /// <param name="fitPairTable">Size the broad phase's pair table to the world as the game does; false keeps the library's own.</param>
    public BareWorld(PhysicsWorld game, bool fitPairTable = false)
    {
        _fitPairTable = fitPairTable;
        var lib = game.Library;
        World = new World { SubstepCount = lib.SubstepCount, SolverIterations = lib.SolverIterations, Gravity = lib.Gravity, AllowDeactivation = lib.AllowDeactivation };
        foreach (var c in game.Colliders)
        {
            if (c.isTrigger || c.Shape == null || !c.isActiveAndEnabled) continue;
            RigidBody source = c.FixedBody ?? c.Attached?.Body ?? throw new InvalidOperationException("a solid collider on no body");
            RigidBodyShape shape = c.BuildShape(PhysicsLimits.Scale(c.BuiltScale));
            if (c.Shape is TransformedShape placed) shape = new TransformedShape(shape, placed.Translation, placed.Transformation);
            if (c.Attached is { } rb && _twins.TryGetValue(rb, out var shared))
            {
                shared.AddShape(shape, MassInertiaUpdateMode.Preserve);
                continue;
            }
            var body = World.CreateRigidBody();
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.Position = source.Position;
            body.Orientation = source.Orientation;
            body.MotionType = source.MotionType;
            body.Friction = source.Friction;
            body.Restitution = source.Restitution;
            if (source.MotionType == MotionType.Dynamic)
            {
                JSymmetricMatrix inverseInertia = source.InverseInertia;
                body.SetMassInertia(inverseInertia, 1f / source.Mass, true);
            }
            body.Damping = source.Damping;
            body.AllowedMotion = source.AllowedMotion;
            body.EnableCcd = source.EnableCcd;
            body.AffectedByGravity = source.AffectedByGravity;
            body.DeactivationThreshold = source.DeactivationThreshold;
            body.DeactivationTime = source.DeactivationTime;
            // A kinematic body is held at its transform by the game: its twin stands still.
            if (source.MotionType == MotionType.Dynamic)
            {
                body.Velocity = source.Velocity;
                body.AngularVelocity = source.AngularVelocity;
                if (!source.IsActive) body.SetActivationState(false);
            }
            if (c.Attached != null) _twins[c.Attached] = body;
        }
    }

    /// <summary>The twin of a game body.</summary>
    public RigidBody Of(Rigidbody rb) => _twins[rb];

    /// <summary>One fixed step as the game takes it: two library steps.</summary>
    public void Step()
    {
        float h = PinRally.Engine.Core.Time.FixedDeltaTime / PhysicsWorld.WorldStepsPerFixedStep;
        if (_fitPairTable) PairTable.Fit(World);
        for (int i = 0; i < PhysicsWorld.WorldStepsPerFixedStep; i++) World.Step(h, false);
    }
}
