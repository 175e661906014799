using System.Numerics;

namespace PinRally.Engine.UI;

/// <summary>
/// A picture by name: RGBA pixels made by the sprite library, a border for nine-slicing (left, bottom,
/// right, top in pixels). The renderer uploads it on first use.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels, Vector4 border = default)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(pixels));
        this.name = name; this.width = width; this.height = height; Pixels = pixels; this.border = border;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public Vector4 border { get; }
    public byte[] Pixels { get; }

    /// <summary>Renderer's handle for the uploaded texture (0 before the first draw).</summary>
    internal uint TextureId;
    internal int TextureWidth, TextureHeight;

    public override string ToString() => $"Sprite {name} {width}x{height}";
}
