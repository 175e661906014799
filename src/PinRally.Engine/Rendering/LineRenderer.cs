using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>A strip of connected points drawn as a thick line, its width and colour blending from start to end.</summary>
public sealed class LineRenderer : Component
{
    private Vector3[] _positions = Array.Empty<Vector3>();

    public float startWidth { get; set; } = 0.05f;
    public float endWidth { get; set; } = 0.05f;
    public Vector4 startColor { get; set; } = Vector4.One;
    public Vector4 endColor { get; set; } = Vector4.One;
    /// <summary>Points are world positions; otherwise they are local to the object.</summary>
    public bool useWorldSpace { get; set; } = true;
    public int renderQueue { get; set; } = 3000;

    public int positionCount
    {
        get => _positions.Length;
        set => Array.Resize(ref _positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index < (uint)_positions.Length) _positions[index] = position;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_positions.Length ? _positions[index] : Vector3.Zero;

    public void SetPositions(IReadOnlyList<Vector3> positions)
    {
        if (_positions.Length != positions.Count) _positions = new Vector3[positions.Count];
        for (int i = 0; i < positions.Count; i++) _positions[i] = positions[i];
    }

    /// <summary>The points in world space.</summary>
    public Vector3 WorldPoint(int index) => useWorldSpace ? _positions[index] : transform.TransformPoint(_positions[index]);
}
