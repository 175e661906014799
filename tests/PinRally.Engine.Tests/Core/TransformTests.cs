/*
 * Checks Transform and MathUtil against poses worked out by hand. The first tests build small
 * parent chains and compare world positions, paths and reparenting results; the later ones turn
 * Euler angles into quaternions and back. Comparisons allow a tolerance because rotations go
 * through floating-point arithmetic. The constructor resets the static world, so objects from an
 * earlier case don't remain among its roots.
 */
using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Tests.Core;

public class TransformTests
{
    public TransformTests() => SceneWorld.Reset();

    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_follows_the_parent_chain()
    {
        var root = new GameObject("root");
        root.transform.position = new Vector3(10, 0, 0);
        root.transform.eulerAngles = new Vector3(0, 90, 0);
        root.transform.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("child");
        child.transform.SetParent(root.transform, false);
        child.transform.localPosition = new Vector3(0, 0, 1);
        var grandchild = new GameObject("grandchild");
        grandchild.transform.SetParent(child.transform, false);
        grandchild.transform.localPosition = new Vector3(1, 0, 0);

        // Yaw 90 turns +z into +x and +x into -z; the parent's scale doubles distances.
        Near(new Vector3(12, 0, 0), child.transform.position);
        // In root space the grandchild is at (1, 0, 1). Doubled it is (2, 0, 2), the yaw makes
        // that (2, 0, -2), and the root's x of 10 gives (12, 0, -2).
        Near(new Vector3(12, 0, -2), grandchild.transform.position);
        Near(new Vector3(1, 0, 0), child.transform.forward);
        Near(grandchild.transform.position, root.transform.TransformPoint(new Vector3(1, 0, 1)));
        // A transform's own position maps to its local origin, so adding (1, 0, 0) must give
        // exactly that offset.
        Near(new Vector3(1, 0, 0), grandchild.transform.InverseTransformPoint(grandchild.transform.position) + new Vector3(1, 0, 0));
        Assert.Same(grandchild.transform, root.transform.Find("child/grandchild"));
        Assert.Null(root.transform.Find("child/nobody"));
        Assert.Equal("root/child/grandchild", grandchild.transform.GetPath());
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_when_asked()
    {
        var a = new GameObject("a");
        a.transform.position = new Vector3(1, 2, 3);
        a.transform.eulerAngles = new Vector3(0, 45, 0);
        var b = new GameObject("b");
        b.transform.position = new Vector3(5, 5, 5);
        b.transform.eulerAngles = new Vector3(30, 0, 0);
        b.transform.SetParent(a.transform, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.transform.position);
        Near(new Vector3(30, 0, 0), b.transform.eulerAngles, 1e-2f);
        // Detaching makes b a root again, and its world position must survive this move too.
        b.transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(5, 5, 5), b.transform.position);
        Assert.Contains(b, SceneWorld.Current.Roots);
        // After the detach b is its own root, so the condition picks a.transform, and parenting a
        // to itself must throw.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform.root == b.transform ? a.transform : b.transform));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 90.5f, 0)]
    [InlineData(45, 270, 180)]
    [InlineData(300, 10, 355)]
    [InlineData(0, 359, 1)]
    public void Euler_angles_round_trip_within_0_to_360(float x, float y, float z)
    {
        var q = MathUtil.Euler(x, y, z);
        var e = MathUtil.ToEuler(q);
        foreach (var c in new[] { e.X, e.Y, e.Z }) Assert.InRange(c, 0f, 360f - 1e-4f);
        // Same rotation either way (angles can have two spellings).
        var back = MathUtil.Euler(e);
        // q and -q describe the same rotation, so the absolute dot product is compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{x},{y},{z} -> {e}");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        // Pitch 90 then yaw 90: forward goes down (x first), then yaw leaves it pointing down.
        var q = MathUtil.Euler(90, 90, 0);
        // With yaw applied first, +z would become +x and the pitch would leave it there, so the
        // downward result tells the two orders apart.
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, q));
        // Right axis after yaw 90 is -z.
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q));
        // Tilt readback: a small x tilt reads as a small angle, a negative one wraps near 360.
        Assert.Equal(350f, MathUtil.ToEuler(MathUtil.Euler(-10, 0, 0)).X, 2);
    }
}
