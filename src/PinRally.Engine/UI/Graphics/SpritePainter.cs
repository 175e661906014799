/*
 * Paints shapes into an RGBA byte buffer, one Fill after another, and hands the result over as a
 * Sprite. A shape is a function from a pixel position to a distance, so the static makers can be
 * nested in Union and Subtract before Fill samples them. Fill turns distance into coverage and
 * Blend lays the colour over what is already there, so the order of fills matters.
 */
using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>Paints sprite pixels from shapes given as signed distances (negative inside), smoothed at the edge.</summary>
public sealed class SpritePainter
{
    public SpritePainter(int width, int height) { Width = width; Height = height; Pixels = new byte[width * height * 4]; }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    /// <summary>Blends a colour over the pixels where the shape is; the colour may vary across the sprite (y down, 0 to 1).</summary>
    public void Fill(Func<Vector2, float> sdf, Func<Vector2, Vector4> color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = sdf(p);
                // Coverage falls from 1 to 0 over one pixel across the edge: distance -0.5 gives
                // 1, 0 gives 0.5, and 0.5 gives 0.
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                Vector4 c = color(new Vector2(p.X / Width, p.Y / Height));
                Blend(x, y, c, cover);
            }
    }

    public void Fill(Func<Vector2, float> sdf, Vector4 color) => Fill(sdf, _ => color);

    private void Blend(int x, int y, Vector4 c, float cover)
    {
        int i = (y * Width + x) * 4;
        float a = c.W * cover;
        float da = Pixels[i + 3] / 255f;
        // The buffer holds colour not multiplied by alpha, so the weighted sum below is divided by
        // the resulting alpha. Half-opaque red over opaque blue gives oa = 1 and (0.5, 0, 0.5).
        // Leaving at zero avoids dividing by it.
        float oa = a + da * (1f - a);
        if (oa <= 0f) return;
        for (int k = 0; k < 3; k++)
        {
            float dc = Pixels[i + k] / 255f;
            float sc = k == 0 ? c.X : k == 1 ? c.Y : c.Z;
            Pixels[i + k] = (byte)Math.Clamp((sc * a + dc * da * (1f - a)) / oa * 255f, 0f, 255f);
        }
        Pixels[i + 3] = (byte)Math.Clamp(oa * 255f, 0f, 255f);
    }

    // ---- shapes (pixel units, y down) ----

    public static Func<Vector2, float> RoundRect(float x0, float y0, float x1, float y1, float r) => p =>
    {
        // Measures to a box shrunk by r on each side, then takes r off the distance, which rounds
        // the corners.
        Vector2 c = new((x0 + x1) / 2f, (y0 + y1) / 2f), h = new((x1 - x0) / 2f - r, (y1 - y0) / 2f - r);
        Vector2 q = Vector2.Abs(p - c) - h;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    };

    public static Func<Vector2, float> Circle(float cx, float cy, float r) => p => Vector2.Distance(p, new Vector2(cx, cy)) - r;

    public static Func<Vector2, float> Ring(float cx, float cy, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, new Vector2(cx, cy)) - r) - thickness / 2f;

    /// <summary>A convex or concave polygon by its points (even-odd inside test, distance to the nearest edge).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] pts) => p =>
    {
        float d = float.MaxValue; bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            Vector2 a = pts[j], b = pts[i], e = b - a, w = p - a;
            float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
            d = MathF.Min(d, (w - e * t).Length());
            // Counts edges crossed by a ray to the right; an odd count is inside. The first test
            // rules out level edges, so the division is never by zero.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -d : d;
    };

    /// <summary>A thick segment with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float thickness) => p =>
    {
        Vector2 e = b - a, w = p - a;
        float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0f, 1f);
        return (w - e * t).Length() - thickness / 2f;
    };

    /// <summary>A ring sector between two angles (degrees, 0 to the right, counter-clockwise on screen).</summary>
    public static Func<Vector2, float> Arc(float cx, float cy, float r, float thickness, float fromDeg, float toDeg) => p =>
    {
        Vector2 d = p - new Vector2(cx, cy);
        float ang = MathF.Atan2(-d.Y, d.X) * 180f / MathF.PI;
        float ring = MathF.Abs(d.Length() - r) - thickness / 2f;
        float mid = (fromDeg + toDeg) / 2f, half = (toDeg - fromDeg) / 2f;
        // Wraps the difference to 0 to 180 so arcs may pass 360. From 300 to 420, mid is 360 and
        // half 60; a point at 10 gives 10 - 60 = -50, inside.
        float delta = MathF.Abs(((ang - mid) % 360f + 540f) % 360f - 180f) - half;
        float angular = delta * MathF.PI / 180f * d.Length();
        return MathF.Max(ring, angular);
    };

    public static Func<Vector2, float> Union(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Min(a(p), b(p));
    /// <summary>
    /// Negating b swaps its inside and outside, so the maximum is negative just where a point is in
    /// a and not in b.
    /// </summary>
    public static Func<Vector2, float> Subtract(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), -b(p));

    public static Vector4 Rgb(uint hex, float a = 1f) => new(((hex >> 16) & 0xFF) / 255f, ((hex >> 8) & 0xFF) / 255f, (hex & 0xFF) / 255f, a);

    /// <summary>Top-to-bottom gradient between two colours.</summary>
    public static Func<Vector2, Vector4> Vertical(Vector4 top, Vector4 bottom) => uv => Vector4.Lerp(top, bottom, uv.Y);

    /// <summary>
    /// The sprite shares this painter's array, so a later Fill changes its pixels too.
    /// </summary>
    public Sprite ToSprite(string name, Vector4 border = default) => new(name, Width, Height, Pixels, border);
}
