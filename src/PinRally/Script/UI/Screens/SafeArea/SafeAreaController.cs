using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Sits on a layout's root canvas and pushes the display's safe area, at the moments its flags choose, to the
/// sub-canvases below it or to every camera with a camera overrider. A system key strip at the bottom counts as
/// unsafe once known (a phone asks its system; a desktop window has none, so it stays 0).
/// </summary>
public class SafeAreaController : Component
{
    public SafeAreaMethodType ControlType = SafeAreaMethodType.CanvasBased;
    public bool addSoftkeyArea;
    public AreaUpdateTiming UpdateTimming = AreaUpdateTiming.Awake;
    public Canvas? _mainCanvas;
    /// <summary>Height in pixels of the system's key strip, shared by every controller once known.</summary>
    public static int navigationBarHeight;

    /// <summary>The unsafe strip to add at the bottom.</summary>
    public Rect Offset => new(0f, 0f, 0f, navigationBarHeight);

    public override void Awake()
    {
        // No system key strip on the desktop: nothing to ask, the height stays as it is.
        _mainCanvas = gameObject.GetComponent<Canvas>();
        if (HaveMask(AreaUpdateTiming.Awake)) UpdateSafeArea();
    }

    public override void OnEnable() { if (HaveMask(AreaUpdateTiming.OnEnable)) UpdateSafeArea(); }
    public override void Start() { if (HaveMask(AreaUpdateTiming.Start)) UpdateSafeArea(); }
    public override void Update()
    {
        // A desktop window can be resized at any time: the safe area follows it even when no per-frame update is asked for.
        if (HaveMask(AreaUpdateTiming.Update) || (Screen.width, Screen.height) != _appliedSize) UpdateSafeArea();
    }
    public override void FixedUpdate() { if (HaveMask(AreaUpdateTiming.FixedUpdate)) UpdateSafeArea(); }

    public bool HaveMask(AreaUpdateTiming mask) => (UpdateTimming & mask) != 0;

    private (int, int) _appliedSize;

    public void UpdateSafeArea()
    {
        _appliedSize = (Screen.width, Screen.height);
        if (ControlType == SafeAreaMethodType.CameraBased) UpdateCameraProperty();
        else UpdateSubCanvasProperty();
    }

    public void UpdateCameraProperty()
    {
        foreach (var go in gameObject.World.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            foreach (var o in go.GetComponents<CameraPropertyOverrider>())
                if (o.isActiveAndEnabled) o.UpdateCameraProperty(Offset);
        }
    }

    public void UpdateSubCanvasProperty()
    {
        int order = _mainCanvas?.sortingOrder ?? 0;
        foreach (var o in gameObject.GetComponentsInChildren<CanvasPropertyOverrider>(true)) o.UpdateCanvasProperty(order, Offset);
    }

    /// <summary>The pixel size of the screen and its safe area, for the overriders.</summary>
    internal static (Rect Safe, float Width, float Height) Display() => (Screen.safeArea, Math.Max(1, Screen.width), Math.Max(1, Screen.height));
}
