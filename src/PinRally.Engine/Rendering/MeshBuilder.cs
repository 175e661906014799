using System.Numerics;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Builds meshes in code: boxes, cylinders, spheres and turned (lathe) solids from a profile. Every builder
/// can colour its vertices so one mesh carries several colours (stripes, rings, markers).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _v = new();
    private readonly List<Vector3> _n = new();
    private readonly List<Vector4> _c = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<int> _t = new();

    public int VertexCount => _v.Count;

    public int AddVertex(Vector3 p, Vector3 n, Vector4 color, Vector2 uv = default)
    {
        _v.Add(p); _n.Add(n); _c.Add(color); _uv.Add(uv);
        return _v.Count - 1;
    }

    public void AddTriangle(int a, int b, int c) { _t.Add(a); _t.Add(b); _t.Add(c); }

    /// <summary>A flat quad a-b-c-d (counter-clockwise seen from the side the normal points to).</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector4 color)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i0 = AddVertex(a, n, color, new Vector2(0, 0));
        int i1 = AddVertex(b, n, color, new Vector2(1, 0));
        int i2 = AddVertex(c, n, color, new Vector2(1, 1));
        int i3 = AddVertex(d, n, color, new Vector2(0, 1));
        AddTriangle(i0, i1, i2);
        AddTriangle(i0, i2, i3);
    }

    /// <summary>An axis-aligned box around <paramref name="center"/> with full edge lengths <paramref name="size"/>.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Vector4 color)
    {
        Vector3 h = size * 0.5f;
        Vector3 P(float x, float y, float z) => center + new Vector3(x * h.X, y * h.Y, z * h.Z);
        // Each face counter-clockwise seen from outside (x right, y up, z forward).
        AddQuad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), color);     // top
        AddQuad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), color); // bottom
        AddQuad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), color);     // +x
        AddQuad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1), color); // -x
        AddQuad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1), color);     // +z
        AddQuad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1), color); // -z
        return this;
    }

    /// <summary>
    /// A solid turned about the y axis: the profile runs from bottom to top as (radius, height) points;
    /// <paramref name="colorAt"/> colours each ring by its height.
    /// </summary>
    public MeshBuilder Lathe(IReadOnlyList<Vector2> profile, int segments, Func<float, Vector4> colorAt, Vector3 offset = default)
    {
        segments = Math.Max(3, segments);
        int ringStart = _v.Count;
        for (int i = 0; i < profile.Count; i++)
        {
            Vector2 p = profile[i];
            // Profile slope gives the normal's tilt.
            Vector2 prev = profile[Math.Max(0, i - 1)], next = profile[Math.Min(profile.Count - 1, i + 1)];
            Vector2 tangent = next - prev;
            Vector2 pn = tangent.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(tangent.Y, -tangent.X)) : new Vector2(1, 0);
            for (int s = 0; s <= segments; s++)
            {
                float a = s * MathF.Tau / segments;
                float cos = MathF.Cos(a), sin = MathF.Sin(a);
                var pos = offset + new Vector3(p.X * cos, p.Y, p.X * sin);
                var n = new Vector3(pn.X * cos, pn.Y, pn.X * sin);
                AddVertex(pos, n, colorAt(p.Y), new Vector2((float)s / segments, (float)i / Math.Max(1, profile.Count - 1)));
            }
        }
        int stride = segments + 1;
        for (int i = 0; i + 1 < profile.Count; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = ringStart + i * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // Counter-clockwise seen from outside.
                AddTriangle(a, c, b);
                AddTriangle(b, c, d);
            }
        // Caps where the profile does not close on the axis.
        CapRing(profile[0], segments, colorAt(profile[0].Y), -1f, offset);
        CapRing(profile[^1], segments, colorAt(profile[^1].Y), 1f, offset);
        return this;
    }

    private void CapRing(Vector2 p, int segments, Vector4 color, float up, Vector3 offset)
    {
        if (p.X < 1e-4f) return;
        var n = new Vector3(0, up, 0);
        int centre = AddVertex(offset + new Vector3(0, p.Y, 0), n, color);
        int first = _v.Count;
        for (int s = 0; s <= segments; s++)
        {
            float a = s * MathF.Tau / segments;
            AddVertex(offset + new Vector3(p.X * MathF.Cos(a), p.Y, p.X * MathF.Sin(a)), n, color);
        }
        for (int s = 0; s < segments; s++)
        {
            if (up > 0) AddTriangle(centre, first + s + 1, first + s);
            else AddTriangle(centre, first + s, first + s + 1);
        }
    }

    /// <summary>An upright cylinder around <paramref name="center"/>.</summary>
    public MeshBuilder Cylinder(Vector3 center, float radius, float height, int segments, Vector4 color)
    {
        var profile = new[] { new Vector2(radius, -height * 0.5f), new Vector2(radius, height * 0.5f) };
        return Lathe(profile, segments, _ => color, center);
    }

    /// <summary>A UV sphere; <paramref name="colorAt"/> colours each vertex by its unit direction.</summary>
    public MeshBuilder Sphere(Vector3 center, float radius, int rings, int segments, Func<Vector3, Vector4> colorAt)
    {
        rings = Math.Max(3, rings); segments = Math.Max(3, segments);
        int start = _v.Count;
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var d = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), -MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                AddVertex(center + d * radius, d, colorAt(d), new Vector2((float)s / segments, (float)r / rings));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * stride + s, b = a + 1, c = a + stride, d = c + 1;
                AddTriangle(a, c, b);
                AddTriangle(b, c, d);
            }
        return this;
    }

    public Mesh ToMesh(string name)
    {
        var m = new Mesh(name)
        {
            vertices = _v.ToArray(),
            normals = _n.ToArray(),
            colors = _c.ToArray(),
            uv = _uv.ToArray(),
            triangles = _t.ToArray(),
        };
        return m;
    }
}
