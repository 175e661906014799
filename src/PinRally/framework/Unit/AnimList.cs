using PinRally.Engine.Core;
using PinRally.Engine.Rendering;

namespace PinRally;

/// <summary>The clips of a unit, carried by its animation template.</summary>
public class AnimList : Component
{
    public List<AnimationClip> _AnimClips { get; } = new();
}
