namespace PinRally.Engine.Rendering;

/// <summary>A picture made in code: RGBA bytes, row 0 at the top.</summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "Texture")
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.name = name;
        Pixels = new byte[this.width * this.height * 4];
    }

    public string name { get; set; }
    public int width { get; }
    public int height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public void SetPixel(int x, int y, byte r, byte g, byte b, byte a = 255)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a;
    }

    /// <summary>Marks the pixels changed (the renderer uploads them again).</summary>
    public void Apply() => Version++;
}
