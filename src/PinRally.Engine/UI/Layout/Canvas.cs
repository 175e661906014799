using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>
/// The root of a drawn interface tree. Root canvases draw in ascending <see cref="sortingOrder"/>, farther
/// <see cref="planeDistance"/> first on a tie, then in the order they were made. A modal canvas takes every
/// press made while it is the highest modal canvas: canvases below it get none.
/// </summary>
public sealed class Canvas : Component
{
    private static readonly List<Canvas> s_all = new();
    private static long s_serial;

    public int sortingOrder { get; set; }
    /// <summary>Distance of the canvas from its camera: the match screen sits far (720), pop-ups near (1).</summary>
    public float planeDistance { get; set; } = 1f;
    /// <summary>The camera the canvas renders through; any object, only its presence matters here.</summary>
    public object? worldCamera { get; set; }
    public bool overrideSorting { get; set; }
    /// <summary>While set, presses never reach canvases drawn below this one.</summary>
    public bool modal { get; set; }

    internal long Serial { get; private set; }

    public override void Awake() { Serial = ++s_serial; }
    public override void OnEnable() { if (!s_all.Contains(this)) s_all.Add(this); }
    public override void OnDisable() => s_all.Remove(this);
    public override void OnDestroy() => s_all.Remove(this);

    /// <summary>True for a canvas with no canvas above it in the tree.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() != null) return false;
            return true;
        }
    }

    /// <summary>Live root canvases of the current world in drawing order.</summary>
    public static List<Canvas> RootCanvasesInOrder()
    {
        var list = new List<Canvas>();
        RootCanvasesInOrder(list);
        return list;
    }

    /// <summary>The same canvases into a list the caller keeps (the per-frame walks allocate nothing).</summary>
    internal static void RootCanvasesInOrder(List<Canvas> into)
    {
        into.Clear();
        var world = SceneWorld.Current;
        foreach (var c in s_all)
            if (c.IsAlive && c.enabled && c.gameObject.activeInHierarchy && c.gameObject.World == world && c.isRootCanvas) into.Add(c);
        into.Sort(s_order);
    }

    private static readonly Comparison<Canvas> s_order = (a, b) =>
    {
        int s = a.sortingOrder.CompareTo(b.sortingOrder);
        if (s != 0) return s;
        int d = b.planeDistance.CompareTo(a.planeDistance);
        return d != 0 ? d : a.Serial.CompareTo(b.Serial);
    };
}
