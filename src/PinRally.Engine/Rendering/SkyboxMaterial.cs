using System.Numerics;

namespace PinRally.Engine.Rendering;

/// <summary>A sky drawn behind the world: a gradient from the horizon colour up to the zenith colour.</summary>
public sealed class SkyboxMaterial
{
    public SkyboxMaterial(string name, Vector4 zenith, Vector4 horizon, Vector4 ground)
    {
        this.name = name; Zenith = zenith; Horizon = horizon; Ground = ground;
    }

    public string name { get; }
    public Vector4 Zenith { get; set; }
    public Vector4 Horizon { get; set; }
    public Vector4 Ground { get; set; }
}
