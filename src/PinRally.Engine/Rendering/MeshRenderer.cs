using PinRally.Engine.Core;

namespace PinRally.Engine.Rendering;

/// <summary>Draws its object's mesh with a material, lit by the scene light, when enabled and active.</summary>
public sealed class MeshRenderer : Component
{
    private Material? _shared;
    private Material? _instance;

    /// <summary>The material shared with other renderers (templates hand one out to all their copies).</summary>
    public Material? sharedMaterial
    {
        get => _instance ?? _shared;
        set { _shared = value; _instance = null; }
    }

    /// <summary>This renderer's own material: a copy of the shared one, made on first use.</summary>
    public Material material
    {
        get
        {
            if (_instance == null) _instance = (_shared ?? new Material("Default", System.Numerics.Vector4.One)).Clone();
            return _instance;
        }
        set { _instance = value; }
    }

    public bool castShadows { get; set; } = true;
}
