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

    private readonly record struct Box(float XMin, float YMin, float XMax, float YMax)
    {
        public static Box Of(RectTransform rt)
        {
            var c = new Vector2[4];
            rt.GetCanvasCorners(c);
            return new Box(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
        }
        public float Overlap(Box o, out float h) { h = MathF.Min(YMax, o.YMax) - MathF.Max(YMin, o.YMin); return MathF.Min(XMax, o.XMax) - MathF.Max(XMin, o.XMin); }
        public bool Holds(Box o, float slack) => o.XMin >= XMin - slack && o.XMax <= XMax + slack && o.YMin >= YMin - slack && o.YMax <= YMax + slack;
        public override string ToString() => $"({XMin:0},{YMin:0})-({XMax:0},{YMax:0})";
    }

    /// <summary>The layouts the game opens as a screen or a pop-up.</summary>
    public static IEnumerable<string> ScreenAndPopupLayouts()
    {
        string root = Path.Combine(AssetRegistry.AssetRoot, "Prefabs", "UI");
        // Pop-up layouts are sorted into groups under Popup/ but opened by "Prefabs/UI/Popup/" and their name.
        var screens = Directory.EnumerateFiles(root, "UI_*.xml").Select(f => "Prefabs/UI/" + Path.GetFileNameWithoutExtension(f));
        var popups = Directory.EnumerateFiles(Path.Combine(root, "Popup"), "*.xml", SearchOption.AllDirectories).Select(f => "Prefabs/UI/Popup/" + Path.GetFileNameWithoutExtension(f));
        return screens.Concat(popups).Order(StringComparer.Ordinal);
    }

    private static string PathOf(GameObject go)
    {
        var parts = new List<string>();
        for (var t = go.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts.Skip(1));
    }

    private static bool InScrollContent(GameObject go)
    {
        for (var t = go.transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<RectMask>() != null || t.gameObject.GetComponent<ScrollRect>() != null) return true;
        return false;
    }

    private static bool TakesPresses(Selectable s) =>
        s.IsAlive && s.enabled && s.gameObject.activeInHierarchy && s.interactable
        && (s.gameObject.GetComponent<Graphic>() is { raycastTarget: true, enabled: true } || s.targetGraphic is { raycastTarget: true });

    /// <summary>What is wrong with one laid-out layout, one line per fault.</summary>
    internal static List<string> Faults(GameObject root)
    {
        var faults = new List<string>();
        var canvas = UISystem.CanvasSize;
        var all = new List<GameObject>();
        void Collect(Transform t) { all.Add(t.gameObject); foreach (var c in t.Children) Collect(c); }
        Collect(root.transform);

        foreach (var go in all.Where(g => g.activeInHierarchy))
        {
            if (go.GetComponent<Text>() is not { enabled: true } text || string.IsNullOrWhiteSpace(text.text)) continue;
            var r = text.rectTransform.rect;
            var l = text.BuildLayout();
            float width = l.Lines.Count == 0 ? 0f : l.Lines.Max(x => x.Width);
            if (l.PreferredHeight > r.height + TextSlack || width > r.width + TextSlack)
                faults.Add($"text of {PathOf(go)} (\"{Short(text.text)}\") needs {width:0}x{l.PreferredHeight:0}, its box is {r.width:0}x{r.height:0}");
            else if (DrawnSize(text, l) is var size && size < MinTextSize)
                faults.Add($"text of {PathOf(go)} (\"{Short(text.text)}\") is drawn {size:0.#} units tall, below the {MinTextSize} a word can be read at");
            else if (BrokenWord(text, l) is { } broken)
                faults.Add($"text of {PathOf(go)} (\"{Short(text.text)}\") breaks the word \"{broken}\" across lines in its {r.width:0}x{r.height:0} box");
        }

        var controls = all.Select(g => g.GetComponent<Selectable>()).Where(s => s != null && TakesPresses(s)).Select(s => s!).ToList();
        // A control wholly off the canvas is on a page or a carousel card not shown now; one partly off is cut.
        controls = controls.Where(s => Seen(s.gameObject, canvas)).ToList();
        foreach (var s in controls)
        {
            if (InScrollContent(s.gameObject)) continue;
            var b = Box.Of(s.gameObject.GetComponent<RectTransform>()!);
            if (b.XMin < -canvas.X / 2f - 1f || b.XMax > canvas.X / 2f + 1f || b.YMin < -canvas.Y / 2f - 1f || b.YMax > canvas.Y / 2f + 1f)
                faults.Add($"{PathOf(s.gameObject)} {b} lies off the {canvas.X:0}x{canvas.Y:0} canvas");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                GameObject a = controls[i].gameObject, c = controls[j].gameObject;
                if (a.transform.IsChildOf(c.transform) || c.transform.IsChildOf(a.transform)) continue;
                // Of a control in a scroll view only the part inside the view shows and takes presses.
                if (Clip(a, Box.Of(a.GetComponent<RectTransform>()!)) is not { } ba) continue;
                if (Clip(c, Box.Of(c.GetComponent<RectTransform>()!)) is not { } bc) continue;
                // A tap-anywhere backdrop covering the whole canvas is meant to lie under the pop-up's buttons.
                if (Backdrop(ba, canvas) || Backdrop(bc, canvas)) continue;
                if (ba.Overlap(bc, out float h) > OverlapSlack && h > OverlapSlack)
                    faults.Add($"{PathOf(c)} {bc} lies over {PathOf(a)} {ba}");
            }
        faults.AddRange(CoverFaults(all));
        return faults;
    }

    /// <summary>
    /// Words half over a picture: a text whose drawn lines overlap a shown picture that does not hold them whole
    /// (a red dot or a badge on a label, a number over an icon, a label across its panel's edge). A picture that
    /// holds the whole text is its background; one the text never reaches is no matter.
    /// </summary>
    internal static List<string> CoverFaults(IEnumerable<GameObject> objects)
    {
        var faults = new List<string>();
        // In drawing order: a later picture is drawn over an earlier one and over the texts before it.
        var shown = objects.Where(g => g.activeInHierarchy).ToList();
        var canvas = UISystem.CanvasSize;
        var pictures = new List<(GameObject Go, Box Box, int Order)>();
        for (int order = 0; order < shown.Count; order++)
        {
            var go = shown[order];
            if (go.GetComponent<Image>() is not { enabled: true, sprite: not null } img) continue;
            if (ShownAlpha(img) < 0.2f || Turned(go)) continue;
            // Glows and sparkles are light laid over the scene, not something that hides a word.
            if (img.sprite.name.StartsWith("Light_", StringComparison.Ordinal) || img.sprite.name.StartsWith("fx_", StringComparison.Ordinal)) continue;
            if (img.type == ImageType.Filled && img.fillAmount <= 0.01f) continue;
            var b = Clip(go, DrawnBox(img));
            if (b == null || Backdrop(b.Value, canvas)) continue;
            pictures.Add((go, b.Value, order));
        }
        for (int order = 0; order < shown.Count; order++)
        {
            var go = shown[order];
            if (go.GetComponent<Text>() is not { enabled: true } text || string.IsNullOrWhiteSpace(text.text)) continue;
            // A turned text (the wheel's slices) is not a box on the canvas; this check reads boxes only.
            if (ShownAlpha(text) < 0.2f || Turned(go)) continue;
            var ink = Clip(go, InkBox(text));
            if (ink == null || !Seen(go, canvas)) continue;
            // The text's own ground: the last picture drawn before it that holds it whole (its button, its panel).
            // What lies under that ground is hidden by it.
            int ground = -1;
            foreach (var (_, pb, po) in pictures)
                if (po < order && pb.Holds(ink.Value, CoverSlack)) ground = po;
            foreach (var (pic, pb, po) in pictures)
            {
                if (po < ground || pic == go || pic.transform.IsChildOf(go.transform)) continue;
                if (pb.Holds(ink.Value, CoverSlack)) continue;
                // A label hung on its own picture (a count under an icon) may not reach into it at all.
                var reach = go.transform.IsChildOf(pic.transform) && Clip(go, Box.Of(text.rectTransform)) is { } own ? own : ink.Value;
                if (reach.Overlap(pb, out float h) > CoverSlack && h > CoverSlack)
                    faults.Add($"text of {PathOf(go)} (\"{Short(text.text)}\") {ink} runs over the picture {PathOf(pic)} {pb}");
            }
        }
        return faults;
    }

    /// <summary>The smallest letter size (canvas units: about 9 pixels in a phone-sized window) a word stays readable at.</summary>
    private const float MinTextSize = 12f;

    /// <summary>The size a text's letters are drawn at on the canvas: its own (after shrinking to fit) times its scale.</summary>
    private static float DrawnSize(Text text, TextLayout laid)
    {
        var r = text.rectTransform.rect;
        var c = new Vector2[4];
        text.rectTransform.GetCanvasCorners(c);
        float tall = Vector2.Distance(c[0], c[1]);
        return r.height > 0.01f ? laid.FontSize * tall / r.height : laid.FontSize;
    }

    /// <summary>A word the layout had to cut between lines because the box is narrower than the word, or none.</summary>
    private static string? BrokenWord(Text text, TextLayout laid)
    {
        if (laid.Lines.Count < 2) return null;
        string s = text.richText ? TextMarkup.BracketToTags(text.text) : text.text;
        var unwrapped = TextLayout.Build(s, text.color, text.richText, laid.FontSize, text.lineSpacing, false, text.alignment, new Rect(0, 0, 1e6f, 1e6f), UIFont.Measure);
        var whole = unwrapped.Lines.SelectMany(x => x.Pieces).Select(p => p.Text).ToHashSet(StringComparer.Ordinal);
        return laid.Lines.SelectMany(x => x.Pieces).Select(p => p.Text).FirstOrDefault(t => t != " " && !whole.Contains(t));
    }

    /// <summary>Canvas units a text's lines may reach into a picture's edge (font side bearings, outlines).</summary>
    private const float CoverSlack = 5f;

    /// <summary>The alpha a graphic is drawn with: its own times its groups'.</summary>
    private static float ShownAlpha(Graphic g)
    {
        float a = g.color.W;
        for (var t = g.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true } cg) a *= cg.alpha;
        return a;
    }

    /// <summary>The rectangle a picture is drawn in (a kept shape draws inside its box).</summary>
    private static Box DrawnBox(Image img)
    {
        var rt = img.rectTransform;
        var r = rt.rect;
        if (img.preserveAspect && img.sprite is { height: > 0 } sp && r.height > 0)
        {
            float ar = sp.width / (float)sp.height, rr = r.width / r.height;
            if (rr > ar) { float w = r.height * ar; r = new Rect(r.center.X - w / 2f, r.y, w, r.height); }
            else { float hh = r.width / ar; r = new Rect(r.x, r.center.Y - hh / 2f, r.width, hh); }
        }
        return Local(rt, r.xMin, r.yMin, r.xMax, r.yMax);
    }

    /// <summary>The canvas heights a text's drawn lines span, or none for an empty text.</summary>
    internal static (float YMin, float YMax)? InkSpan(Text text) => InkBox(text) is { } b ? (b.YMin, b.YMax) : null;

    /// <summary>The rectangle a text's laid-out lines cover.</summary>
    private static Box? InkBox(Text text)
    {
        var l = text.BuildLayout();
        var lines = l.Lines.Where(x => x.Pieces.Count > 0 && x.Width > 0).ToList();
        if (lines.Count == 0) return null;
        float xMin = lines.Min(x => x.Pieces[0].X), xMax = lines.Max(x => x.Pieces[0].X + x.Width);
        // The glyphs sit inside the line's height with room above and below (the line is 1.2 sizes tall).
        float pad = l.LineHeight * 0.12f;
        float yMax = lines.Max(x => x.Top) - pad, yMin = lines.Min(x => x.Top) - l.LineHeight + pad;
        return Local(text.rectTransform, xMin, yMin, xMax, yMax);
    }

    private static Box Local(RectTransform rt, float xMin, float yMin, float xMax, float yMax)
    {
        var pts = new[] { new Vector2(xMin, yMin), new Vector2(xMin, yMax), new Vector2(xMax, yMax), new Vector2(xMax, yMin) }
            .Select(p => UISystem.ScreenToCanvas(rt.LocalToScreen(p))).ToArray();
        return new Box(pts.Min(p => p.X), pts.Min(p => p.Y), pts.Max(p => p.X), pts.Max(p => p.Y));
    }

    /// <summary>A box cut to the masks above it (scroll views), or none when nothing of it shows.</summary>
    private static Box? Clip(GameObject go, Box? box)
    {
        if (box == null) return null;
        var b = box.Value;
        for (var t = go.transform.parent; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<RectMask>() is not { enabled: true }) continue;
            var m = Box.Of(t.gameObject.GetComponent<RectTransform>()!);
            b = new Box(MathF.Max(b.XMin, m.XMin), MathF.Max(b.YMin, m.YMin), MathF.Min(b.XMax, m.XMax), MathF.Min(b.YMax, m.YMax));
            if (b.XMax - b.XMin < 1f || b.YMax - b.YMin < 1f) return null;
        }
        return b;
    }

    private static bool Turned(GameObject go)
    {
        var c = new Vector2[4];
        go.GetComponent<RectTransform>()!.GetCanvasCorners(c);
        return MathF.Abs(c[0].X - c[1].X) > 0.5f || MathF.Abs(c[1].Y - c[2].Y) > 0.5f;
    }

    private static bool Seen(GameObject go, Vector2 canvas)
    {
        var b = Box.Of(go.GetComponent<RectTransform>()!);
        return b.XMax > -canvas.X / 2f && b.XMin < canvas.X / 2f && b.YMax > -canvas.Y / 2f && b.YMin < canvas.Y / 2f;
    }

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
            UISystem.Reset();
            UIMgr.ResetInstance();
            Assert.True(UIMgr.Instance.Initialize(null));
            UISystem.Attach(host);
            host.StepFrames(1);
            foreach (var path in ScreenAndPopupLayouts())
            {
                var go = AssetRegistry.Instantiate(path);
                Assert.True(go != null, path + " does not load");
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
        Assert.True(checkedLayouts > 30, $"only {checkedLayouts} layouts found");
        Assert.True(report.Count == 0, report.Count + " layout faults:\n" + string.Join("\n", report));
    }
}
