using System.Numerics;

namespace PinRally.Tests.framework;

/// <summary>The pin's physics hull: one closed convex solid.</summary>
public class PinShapeTests
{
    [Theory]
    [InlineData(10)]
    [InlineData(7)]
    [InlineData(16)]
    public void The_hull_is_closed_and_convex(int segments)
    {
        var tris = PinShape.HullTriangles(segments);
        var corners = tris.Distinct().ToList();
        // Every ring closes on its own first corner: no near-copies of a corner at the seam.
        foreach (var a in corners)
            Assert.DoesNotContain(corners, b => b != a && Vector3.DistanceSquared(a, b) < 1e-10f);
        var centre = corners.Aggregate(Vector3.Zero, (s, p) => s + p) / corners.Count;
        for (int i = 0; i < tris.Length; i += 3)
        {
            var n = Vector3.Cross(tris[i + 1] - tris[i], tris[i + 2] - tris[i]);
            if (n.LengthSquared() < 1e-14f) continue;
            n = Vector3.Normalize(n);
            if (Vector3.Dot(n, tris[i] - centre) < 0f) n = -n;
            float d = Vector3.Dot(n, tris[i]);
            // No corner lies outside any face's plane.
            Assert.All(corners, p => Assert.True(Vector3.Dot(n, p) <= d + 1e-5f, $"{p} lies {Vector3.Dot(n, p) - d:0.00000} outside face {i / 3}"));
        }
        // The solid spans the pin: base to crown, belly wide.
        Assert.Equal(-PinShape.Height / 2f, corners.Min(p => p.Y), 4);
        Assert.Equal(PinShape.Height / 2f, corners.Max(p => p.Y), 4);
        Assert.Equal(0.1017f, corners.Max(p => MathF.Sqrt(p.X * p.X + p.Z * p.Z)), 3);
    }
}
