namespace PinRally.Engine.Rendering;

/// <summary>A picture a camera draws into (shown by the interface, for instance); pixels live on the graphics card.</summary>
public sealed class RenderTexture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
    {
        this.width = Math.Max(1, width);
        this.height = Math.Max(1, height);
        this.name = name;
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    /// <summary>Gives the picture's memory back; the renderer frees it on the graphics card at its next frame.</summary>
    public void Release() => IsReleased = true;
    public bool IsReleased { get; private set; }

    /// <summary>Set by the renderer once it exists on the graphics card (0 headless).</summary>
    public uint TextureId { get; internal set; }
    internal object? Native;
}
