using PinRally.Engine.Core;
using PinRally.Engine.Rendering;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>Fits its camera's viewport to the display's safe area (or to the whole display).</summary>
public class CameraPropertyOverrider : Component
{
    public bool isSafeAreaCamera = true;
    public bool useFullSize = true;
    private Camera? _myCamera;

    private Camera? MyCamera => _myCamera ??= gameObject.GetComponent<Camera>();

    /// <summary>The camera's current viewport (fractions of the display).</summary>
    public Rect RectSize => MyCamera?.rect ?? new Rect(0f, 0f, 1f, 1f);

    /// <summary>
    /// The safe area inset by 20 pixels at the sides and 40 in height (its lower edge 20 below the safe area's),
    /// with the base viewport (the whole display, or the camera's own) mapped into it.
    /// </summary>
    public Rect SafeSize
    {
        get
        {
            var (s, w, h) = SafeAreaController.Display();
            float sx = (s.x + 20f) / w, sy = (s.y - 20f) / h, sw = (s.width - 40f) / w, sh = (s.height - 40f) / h;
            var b = useFullSize ? new Rect(0f, 0f, 1f, 1f) : RectSize;
            // The base rectangle is scaled by the safe fractions: a half-width base fills half the safe width.
            return new Rect(sx + b.x * sw, sy + b.y * sh, sw * b.width, sh * b.height);
        }
    }

    public void UpdateCameraProperty(Rect offset)
    {
        var cam = MyCamera;
        if (cam == null) return;
        if (isSafeAreaCamera) cam.rect = SafeSize;
        else if (useFullSize) cam.rect = new Rect(0f, 0f, 1f, 1f);
    }
}
