using System.Numerics;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>
/// The turned shape of a pin, 0.64 high with its origin at mid height (a pin stands at y = 0.32): the
/// profile drawn by the renderer and the hull points the physics uses.
/// </summary>
public static class PinShape
{
    public const float Height = 0.64f;

    /// <summary>(radius, height from the base) from the base up.</summary>
    public static readonly Vector2[] Profile =
    {
        new(0.043f, 0.000f), new(0.066f, 0.040f), new(0.089f, 0.100f), new(0.1017f, 0.190f),
        new(0.097f, 0.260f), new(0.076f, 0.340f), new(0.050f, 0.400f), new(0.039f, 0.440f),
        new(0.045f, 0.500f), new(0.054f, 0.560f), new(0.052f, 0.600f), new(0.039f, 0.625f),
        new(0.016f, 0.638f), new(0.000f, 0.640f),
    };

    /// <summary>The profile with heights about the pin's centre.</summary>
    public static Vector2[] CentredProfile() => Profile.Select(p => new Vector2(p.X, p.Y - Height * 0.5f)).ToArray();

    /// <summary>Points of the pin's convex hull for the physics (a few rings around the profile).</summary>
    public static Vector3[] HullPoints(int segments = 10)
    {
        var list = new List<Vector3>();
        int[] rings = { 0, 1, 3, 5, 7, 9, 11, 13 };
        foreach (int i in rings)
        {
            var p = Profile[i];
            float y = p.Y - Height * 0.5f;
            if (p.X < 1e-4f) { list.Add(new Vector3(0f, y, 0f)); continue; }
            for (int s = 0; s < segments; s++)
            {
                float a = s * MathF.Tau / segments;
                list.Add(new Vector3(p.X * MathF.Cos(a), y, p.X * MathF.Sin(a)));
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Profile points on the pin's convex outline: the neck (rings 5-8) and the head's lower ring (9, which lies
    /// just inside the line from the belly to the head's widest ring) are left out, so the solid is convex.
    /// </summary>
    private static readonly int[] s_hullRings = { 0, 1, 2, 3, 4, 10, 11, 12, 13 };

    /// <summary>The pin's convex hull as triangles: rings of the convex outline joined into a closed solid.</summary>
    public static Vector3[] HullTriangles(int segments = 10)
    {
        var rings = s_hullRings.Select(i => Profile[i]).ToArray();
        var tris = new List<Vector3>();
        Vector3 At(Vector2 p, int s)
        {
            // The last segment ends on the very corner the first began at: no seam where the ring closes.
            float a = s % segments * MathF.Tau / segments;
            return new Vector3(p.X * MathF.Cos(a), p.Y - Height * 0.5f, p.X * MathF.Sin(a));
        }
        var bottom = new Vector3(0f, rings[0].Y - Height * 0.5f, 0f);
        for (int s = 0; s < segments; s++)
        {
            tris.Add(bottom); tris.Add(At(rings[0], s)); tris.Add(At(rings[0], s + 1));
            for (int i = 0; i + 1 < rings.Length; i++)
            {
                var a = At(rings[i], s); var b = At(rings[i], s + 1); var c = At(rings[i + 1], s); var d = At(rings[i + 1], s + 1);
                if (rings[i + 1].X < 1e-4f) { tris.Add(a); tris.Add(c); tris.Add(b); continue; }
                tris.Add(a); tris.Add(c); tris.Add(b);
                tris.Add(b); tris.Add(c); tris.Add(d);
            }
        }
        return tris.ToArray();
    }

    /// <summary>A white pin with the two red neck stripes.</summary>
    public static Mesh BuildMesh()
    {
        var white = new Vector4(0.96f, 0.95f, 0.92f, 1f);
        var red = new Vector4(0.80f, 0.08f, 0.10f, 1f);
        Vector4 ColorAt(float y)
        {
            float h = y + Height * 0.5f;
            return (h is > 0.445f and < 0.462f) || (h is > 0.478f and < 0.495f) ? red : white;
        }
        // Extra rings at the stripe edges keep the stripes crisp.
        var prof = new List<Vector2>(CentredProfile());
        foreach (float h in new[] { 0.445f, 0.462f, 0.478f, 0.495f })
        {
            float y = h - Height * 0.5f;
            int i = prof.FindIndex(p => p.Y > y);
            var a = prof[i - 1]; var b = prof[i];
            float k = (y - a.Y) / (b.Y - a.Y);
            float r = a.X + (b.X - a.X) * k;
            prof.Insert(i, new Vector2(r, y + 0.0005f));
            prof.Insert(i, new Vector2(r, y - 0.0005f));
        }
        return new MeshBuilder().Lathe(prof, 20, ColorAt).ToMesh("Pin");
    }
}
