using System.Numerics;
using PinRally.Engine.Assets;

namespace PinRally.Engine.UI;

/// <summary>
/// Sprites by name (case-sensitive), made on first request by the painting rules the game registers; a name
/// no rule knows gets none. The asset paths "Prefabs/UI/Image/&lt;name&gt;" resolve here.
/// </summary>
public static class SpriteLibrary
{
    public const string ImagePrefix = "Prefabs/UI/Image/";
    private static readonly List<Func<string, Sprite?>> s_rules = new();
    private static readonly Dictionary<string, Sprite?> s_cache = new(StringComparer.Ordinal);

    /// <summary>Adds a painting rule; later rules are asked first.</summary>
    public static void AddRule(Func<string, Sprite?> rule)
    {
        s_rules.Insert(0, rule);
        s_cache.Clear();
    }

    /// <summary>Makes the sprite asset paths resolve through the library.</summary>
    public static void RegisterAssetPath()
    {
        AssetRegistry.RegisterAssetPrefix(ImagePrefix, path => Get(path[ImagePrefix.Length..]));
    }

    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (s_cache.TryGetValue(name, out var s)) return s;
        foreach (var rule in s_rules)
        {
            s = rule(name);
            if (s != null) break;
        }
        s_cache[name] = s;
        return s;
    }

    public static bool Exists(string? name) => Get(name) != null;

    /// <summary>A plain rounded panel, nine-sliced; the basic tintable shape.</summary>
    public static Sprite RoundedPanel(string name, Vector4 top, Vector4 bottom, float radius = 18f, Vector4? edge = null)
    {
        const int size = 64;
        var p = new SpritePainter(size, size);
        if (edge != null) p.Fill(SpritePainter.RoundRect(0, 0, size, size, radius), edge.Value);
        float inset = edge != null ? 3f : 0f;
        p.Fill(SpritePainter.RoundRect(inset, inset, size - inset, size - inset, radius - inset), SpritePainter.Vertical(top, bottom));
        float b = radius + 4f;
        return p.ToSprite(name, new Vector4(b, b, b, b));
    }

    internal static void ClearCache() => s_cache.Clear();
}
