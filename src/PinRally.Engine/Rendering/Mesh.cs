using System.Numerics;

namespace PinRally.Engine.Rendering;

/// <summary>
/// Triangles with per-vertex positions, normals, colours and texture coordinates, in local units.
/// Built by code (the procedural builders); the renderer uploads it again after every change.
/// </summary>
public sealed class Mesh
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector4[] _colors = Array.Empty<Vector4>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh(string name = "Mesh") { this.name = name; }

    public string name { get; set; }
    /// <summary>Grows on every change; the renderer re-uploads when it differs from what it holds.</summary>
    public int Version { get; private set; }

    public Vector3[] vertices { get => _vertices; set { _vertices = value; Version++; } }
    public Vector3[] normals { get => _normals; set { _normals = value; Version++; } }
    /// <summary>Vertex colours (RGBA 0..1); white when absent.</summary>
    public Vector4[] colors { get => _colors; set { _colors = value; Version++; } }
    public Vector2[] uv { get => _uv; set { _uv = value; Version++; } }
    /// <summary>Vertex indices, three per triangle, counter-clockwise seen from the front.</summary>
    public int[] triangles { get => _triangles; set { _triangles = value; Version++; } }

    public int vertexCount => _vertices.Length;

    /// <summary>Smooth normals from the triangles (area weighted).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int i = 0; i + 2 < _triangles.Length; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            Vector3 f = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += f; n[b] += f; n[c] += f;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        normals = n;
    }

    /// <summary>Smallest and largest corner of the vertices.</summary>
    public (Vector3 Min, Vector3 Max) bounds
    {
        get
        {
            if (_vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = _vertices[0], max = _vertices[0];
            foreach (var v in _vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }
}
