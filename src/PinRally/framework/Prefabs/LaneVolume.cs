using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Names what a volume or marker of a lane is for (the match's trigger components read the same volumes).</summary>
public class LaneVolume : Component
{
    public string Kind { get; set; } = "";
}
