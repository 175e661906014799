/*
 * Loads each screen and pop-up layout into a real window host and collects its layout faults as
 * lines of text. The first pass instantiates the bare layouts; the second opens the pop-ups
 * through UIMgr, so that texts written by their own code are measured too. Both passes hand a root
 * object to Faults, which checks texts against their boxes, then controls against the canvas and
 * against each other. The test fails at the end with the whole report, so one run shows every
 * fault found.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// Every screen and pop-up layout, laid out on the 720 x 1280 canvas with the real font: no text runs out of
/// its box, no control that takes presses sits under another one, and none lies off the canvas.
/// </summary>
public class LayoutFitTests
{
    /// <summary>Canvas units a text may pass its box by (outlines, rounding).</summary>
    private const float TextSlack = 2f;
    /// <summary>Overlap (canvas units, both ways) that counts as one control lying under another.</summary>
    private const float OverlapSlack = 4f;

    /// <summary>
    /// An upright rectangle in canvas units, with the origin at the middle of the canvas.
    /// </summary>
    private readonly record struct Box(float XMin, float YMin, float XMax, float YMax)
    {
        public static Box Of(RectTransform rt)
        {
            // Taking the least and greatest of the four corners also suits a turned or mirrored
            // control: the result is the upright box around it.
            var c = new Vector2[4];
            rt.GetCanvasCorners(c);
            return new Box(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
        }
        /// <summary>
        /// Returns the shared width and gives the shared height in h; a negative value is the gap
        /// between the boxes. Spans 0 to 100 and 90 to 200 share 10, spans 0 to 50 and 60 to 80
        /// give -10. The boxes overlap only when both are positive.
        /// </summary>
        public float Overlap(Box o, out float h) { h = MathF.Min(YMax, o.YMax) - MathF.Max(YMin, o.YMin); return MathF.Min(XMax, o.XMax) - MathF.Max(XMin, o.XMin); }
        public override string ToString() => $"({XMin:0},{YMin:0})-({XMax:0},{YMax:0})";
    }

    /// <summary>The layouts the game opens as a screen or a pop-up.</summary>
    public static IEnumerable<string> ScreenAndPopupLayouts()
    {
        // Takes the UI_*.xml files directly in the UI folder and the xml files directly in Popup,
        // without going into deeper folders. Cutting four characters drops ".xml", and forward
        // slashes give the asset path that Instantiate is called with.
        string root = Path.Combine(AssetRegistry.AssetRoot, "Prefabs", "UI");
        foreach (var f in Directory.EnumerateFiles(root, "UI_*.xml").Concat(Directory.EnumerateFiles(Path.Combine(root, "Popup"), "*.xml")).Order())
            yield return Path.GetRelativePath(AssetRegistry.AssetRoot, f)[..^4].Replace(Path.DirectorySeparatorChar, '/');
    }

    private static string PathOf(GameObject go)
    {
        // Climbs from the object to the topmost parent, turns the names round and drops the
        // topmost one, so the root object itself yields an empty path.
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts.Skip(1));
    }

    private static bool InScrollContent(GameObject go)
    {
        // Starts at the parent, so a control that is itself a scroll area or mask is still held to
        // the canvas.
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectMask>() != null || t.gameObject.GetComponent<ScrollRect>() != null) return true;
        return false;
    }

    /// <summary>
    /// A control counts only if it is live, enabled, active and interactable, and a graphic, its
    /// own or its target, can catch the press.
    /// </summary>
    private static bool TakesPresses(Selectable s) =>
        s.IsAlive && s.enabled && s.gameObject.activeInHierarchy && s.interactable
        && (s.gameObject.GetComponent<Graphic>() is { raycastTarget: true, enabled: true } || s.targetGraphic is { raycastTarget: true });

    /// <summary>What is wrong with one laid-out layout, one line per fault.</summary>
    internal static List<string> Faults(GameObject root)
    {
        var faults = new List<string>();
        var canvas = UISystem.CanvasSize;
        var all = new List<GameObject>();
        // Lists a parent before its children and siblings in their order; the overlap check below
        // relies on this order.
        void Collect(Transform t) { all.Add(t.gameObject); foreach (var c in t.Children) Collect(c); }
        Collect(root.transform);

        foreach (var go in all.Where(g => g.activeInHierarchy))
        {
            if (go.GetComponent<Text>() is not { enabled: true } text || string.IsNullOrWhiteSpace(text.text)) continue;
            var r = text.rectTransform.rect;
            var l = text.BuildLayout();
            // The widest line decides the width; a layout without lines needs none.
            float width = l.Lines.Count == 0 ? 0f : l.Lines.Max(x => x.Width);
            // Either direction is enough for a fault: a line of 103 units in a box 100 wide is
            // reported, one of 102 is not.
            if (l.PreferredHeight > r.height + TextSlack || width > r.width + TextSlack)
                faults.Add($"text of {PathOf(go)} (\"{Short(text.text)}\") needs {width:0}x{l.PreferredHeight:0}, its box is {r.width:0}x{r.height:0}");
        }

        var controls = all.Select(g => g.GetComponent<Selectable>()).Where(s => s != null && TakesPresses(s)).Select(s => s!).ToList();
        foreach (var s in controls)
        {
            // Scrolled content may rightly reach past the canvas, as the player can bring it into
            // view.
            if (InScrollContent(s.gameObject)) continue;
            var b = Box.Of(s.gameObject.GetComponent<RectTransform>()!);
            // The canvas is centred on zero and one unit is allowed for rounding: at 720 wide, x
            // may run from -361 to 361.
            if (b.XMin < -canvas.X / 2f - 1f || b.XMax > canvas.X / 2f + 1f || b.YMin < -canvas.Y / 2f - 1f || b.YMax > canvas.Y / 2f + 1f)
                faults.Add($"{PathOf(s.gameObject)} {b} lies off the {canvas.X:0}x{canvas.Y:0} canvas");
        }
        // Compares each pair once. Since j comes later in the hierarchy than i, the message names
        // the later control as the one on top.
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                GameObject a = controls[i].gameObject, c = controls[j].gameObject;
                // A control nested in another one shares its area by design, so such pairs are
                // skipped.
                if (a.transform.IsChildOf(c.transform) || c.transform.IsChildOf(a.transform)) continue;
                var ba = Box.Of(a.GetComponent<RectTransform>()!);
                var bc = Box.Of(c.GetComponent<RectTransform>()!);
                // A tap-anywhere backdrop covering the whole canvas is meant to lie under the pop-up's buttons.
                if (Backdrop(ba, canvas) || Backdrop(bc, canvas)) continue;
                // Both directions must pass the slack: a shared strip of 200 x 3 units is let
                // through, one of 200 x 5 is a fault.
                if (ba.Overlap(bc, out float h) > OverlapSlack && h > OverlapSlack)
                    faults.Add($"{PathOf(c)} {bc} lies over {PathOf(a)} {ba}");
            }
        return faults;
    }

    /// <summary>
    /// Judges by size alone, with one unit of slack: on a 720 x 1280 canvas, 719 x 1279 is enough.
    /// </summary>
    private static bool Backdrop(Box b, Vector2 canvas) => b.XMax - b.XMin >= canvas.X - 1f && b.YMax - b.YMin >= canvas.Y - 1f;

    private static string Short(string s) => s.Length <= 24 ? s : s[..24] + "...";

    [WindowFact]
    public void Every_screen_and_popup_layout_fits_its_texts_and_keeps_its_controls_apart_and_on_the_canvas()
    {
        WindowDisplay.Require();
        var report = new List<string>();
        int checkedLayouts = 0;
        using (var world = new GameTestWorld(headlessHost: false))
        using (var host = new GameHost(new HostOptions { Headless = false, Unpaced = true, WindowWidth = 540, WindowHeight = 960 }))
        {
            // Interface state is static and could carry over from another test, so both the system
            // and the manager are reset before this host is attached.
            UISystem.Reset();
            UIMgr.ResetInstance();
            Assert.True(UIMgr.Instance.Initialize(null));
            UISystem.Attach(host);
            host.StepFrames(1);
            foreach (var path in ScreenAndPopupLayouts())
            {
                var go = AssetRegistry.Instantiate(path);
                Assert.True(go != null, path + " does not load");
                // One frame passes before measuring, so that the new layout is measured after the
                // host has processed it.
                host.StepFrames(1);
                foreach (var f in Faults(go!)) report.Add(path + ": " + f);
                GameObject.Destroy(go!);
                host.StepFrames(1);
                checkedLayouts++;
            }
            // The pop-ups again as the game opens them, with the texts their own set-up writes.
            foreach (var path in ScreenAndPopupLayouts().Where(p => p.StartsWith("Prefabs/UI/Popup/", StringComparison.Ordinal)))
            {
                string name = path["Prefabs/UI/Popup/".Length..];
                UIPopupBase? popup;
                // A pop-up that throws becomes a line in the report, and the loop goes on to the
                // next one.
                try { popup = UIMgr.Instance.AddUIPopup(name); }
                catch (Exception ex) { report.Add($"{path}: opening it alone throws {ex.GetType().Name}: {ex.Message}"); continue; }
                if (popup?.UIROOT == null) continue; // a pop-up with no class of its own opens only through its owner
                host.StepFrames(2);
                foreach (var f in Faults(popup.UIROOT)) report.Add(path + " (opened): " + f);
                UIMgr.Instance.PopAllUIPopup();
                host.StepFrames(1);
            }
            UIMgr.Instance.UnLoadUI();
        }
        // An empty report proves nothing if few layouts were found, hence this lower limit.
        Assert.True(checkedLayouts > 30, $"only {checkedLayouts} layouts found");
        Assert.True(report.Count == 0, report.Count + " layout faults:\n" + string.Join("\n", report));
    }
}
