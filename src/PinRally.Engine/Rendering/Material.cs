using System.Numerics;

namespace PinRally.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional texture, lit or flat, and its render queue.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, RenderTexture?> _textures = new(StringComparer.Ordinal);

    public Material(string name, Vector4 color) { this.name = name; this.color = color; }

    public string name { get; set; }
    public Vector4 color { get; set; }
    public Texture2D? mainTexture { get; set; }
    /// <summary>Lit by the scene's light; flat materials show their colour as is.</summary>
    public bool lit { get; set; } = true;
    /// <summary>Draw order among materials: below 2500 opaque, from 2500 up blended and drawn later, higher last.</summary>
    public int renderQueue { get; set; } = 2000;

    public bool IsTransparent => renderQueue >= 2500 || color.W < 0.999f;

    public void SetFloat(string property, float value) => _floats[property] = value;
    public float GetFloat(string property) => _floats.TryGetValue(property, out float v) ? v : 0f;
    public bool HasProperty(string property) => _floats.ContainsKey(property) || _textures.ContainsKey(property) || property is "_Color" or "_MainTex";

    /// <summary>A texture the surface samples besides its main one (a reflection drawn this frame); setting null keeps the slot.</summary>
    public void SetTexture(string property, RenderTexture? texture) => _textures[property] = texture;
    public RenderTexture? GetTexture(string property) => _textures.TryGetValue(property, out var t) ? t : null;

    public Material Clone()
    {
        var m = new Material(name, color) { mainTexture = mainTexture, lit = lit, renderQueue = renderQueue };
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _textures) m._textures[k] = v;
        return m;
    }
}
