using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>Alpha and press blocking for a whole subtree (animators fade pop-ups through it).</summary>
public sealed class CanvasGroup : Component
{
    public float alpha { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public bool blocksRaycasts { get; set; } = true;
}
