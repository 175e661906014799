using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally.Engine.UI;

/// <summary>
/// The interface toolkit's per-frame work: the canvas scaled from the 720x1280 portrait reference to the
/// window, layout of every root canvas, presses routed to the topmost control (only the highest modal
/// canvas and what is above it take presses), typing into the focused input, and drawing in the host's
/// interface pass. Headless it lays out and takes scripted input but draws nothing.
/// </summary>
public static class UISystem
{
    public const float ReferenceWidth = 720f, ReferenceHeight = 1280f;
    /// <summary>Canvas units a press may travel before it becomes a drag.</summary>
    public const float DragThreshold = 12f;

    private static GameHost? s_attachedHost;
    private static IUIRenderer? s_renderer;
    // The renderer's clip calls, made once with it: a method group passed per frame is a new delegate per frame.
    private static Action<Rect>? s_pushClip;
    private static Action? s_popClip;

    private static IPointerHandler? s_press;
    private static GameObject? s_pressObject;
    private static IPointerHandler? s_drag;
    private static bool s_dragging, s_pressCancelled;
    private static readonly PointerEventData s_event = new();

    /// <summary>The text input that takes typing, if any.</summary>
    public static InputField? FocusedInput { get; internal set; }

    /// <summary>True when the last press went down on an interface object that takes presses (the 3D game ignores it).</summary>
    public static bool PressOnInterface { get; private set; }

    /// <summary>
    /// The control (a button, a field, anything that takes presses) the last press went down on. It stays the
    /// selected one through its release until a press lands elsewhere, so the 3D game can leave alone a touch
    /// that was meant for the interface.
    /// </summary>
    public static GameObject? SelectedControl => s_selected is { IsAlive: true, activeInHierarchy: true } sel ? sel : null;

    private static GameObject? s_selected;

    /// <summary>Window size in pixels (the reference size without a host).</summary>
    public static Vector2 WindowSize
    {
        get
        {
            var w = GameHost.Current?.Window;
            return w == null ? new Vector2(ReferenceWidth, ReferenceHeight) : new Vector2(Math.Max(1, w.Width), Math.Max(1, w.Height));
        }
    }

    /// <summary>Window pixels per canvas unit: the reference fits inside the window.</summary>
    public static float Scale
    {
        get { var s = WindowSize; return MathF.Min(s.X / ReferenceWidth, s.Y / ReferenceHeight); }
    }

    /// <summary>The canvas in canvas units: the reference size widened or heightened to the window's shape.</summary>
    public static Vector2 CanvasSize => WindowSize / Scale;

    /// <summary>Canvas point (origin at the centre, y up) to window pixels (origin top-left).</summary>
    public static Vector2 CanvasToScreen(Vector2 c)
    {
        Vector2 size = CanvasSize; float s = Scale;
        return new Vector2((c.X + size.X / 2f) * s, (size.Y / 2f - c.Y) * s);
    }

    public static Vector2 ScreenToCanvas(Vector2 p)
    {
        Vector2 size = CanvasSize; float s = Scale;
        return new Vector2(p.X / s - size.X / 2f, size.Y / 2f - p.Y / s);
    }

    /// <summary>Hooks the toolkit into a host: input before the per-frame steps, drawing in the interface pass. Once per host.</summary>
    public static void Attach(GameHost? host)
    {
        if (host == null || s_attachedHost == host) return;
        s_attachedHost = host;
        host.AddFrameHook(ProcessInput);
        // A new window is a new drawing context: textures and the font are made again for it.
        s_renderer = host.IsHeadless ? null : new RaylibUIRenderer();
        s_pushClip = s_renderer == null ? null : s_renderer.PushClip;
        s_popClip = s_renderer == null ? null : s_renderer.PopClip;
        if (host.IsHeadless) UIFont.FontMeasure = null;
        UIFont.FontDraw = null; // the old window's font is gone with it; the new renderer sets its own
        host.AddRenderPass(new RenderPass(GameHost.InterfacePass, "UI", Draw));
    }

    /// <summary>Recomputes the canvas matrix of one rectangle through its parents (for code that reads positions between passes).</summary>
    public static void EnsureLayout(RectTransform rt)
    {
        var chain = new List<RectTransform>();
        for (var t = rt.transform; t != null; t = t.parent)
        {
            var r = t.gameObject.GetComponent<RectTransform>();
            if (r != null) chain.Add(r);
        }
        Matrix3x2 m = Matrix3x2.Identity;
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var r = chain[i];
            m = r.LocalMatrix(r.ParentRect()) * m;
            r.CanvasMatrix = m;
        }
    }

    // ---- traversal ----

    private delegate void Visit(GameObject go, RectTransform rt, Matrix3x2 m, float alpha, Rect? clip, bool blocks);

    private static void Walk(Canvas canvas, Visit visit, Action<Rect>? pushClip = null, Action? popClip = null)
    {
        var rt = canvas.gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        WalkNode(canvas.gameObject, Matrix3x2.Identity, rt.ParentRect(), WholeCanvas(), 1f, null, true, visit, pushClip, popClip);
    }

    /// <summary>The whole canvas as a rectangle (what an object with no rectangle of its own hands its children).</summary>
    private static Rect WholeCanvas()
    {
        Vector2 size = CanvasSize;
        return new Rect(-size.X / 2f, -size.Y / 2f, size.X, size.Y);
    }

    /// <summary>
    /// Where a node lies: its canvas matrix (the parent's with its own placement, or the parent's alone without a
    /// rectangle) and the rectangle it hands its children.
    /// </summary>
    private static Rect Place(RectTransform? rt, Matrix3x2 parentM, Rect parentRect, Rect whole, out Matrix3x2 m)
    {
        if (rt == null) { m = parentM; return whole; }
        m = rt.LocalMatrix(parentRect) * parentM;
        return rt.RectIn(parentRect);
    }

    /// <summary>
    /// One node and what lies below it. Each node gets its parent's rectangle handed down (a child of an object
    /// without one sits in the whole canvas), so no rectangle is worked out again up the chain of parents.
    /// </summary>
    private static void WalkNode(GameObject go, Matrix3x2 parentM, Rect parentRect, Rect whole, float alpha, Rect? clip, bool blocks,
        Visit visit, Action<Rect>? pushClip, Action? popClip)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        var rt = go.GetComponent<RectTransform>();
        Rect own = Place(rt, parentM, parentRect, whole, out var m);
        if (rt != null) rt.CanvasMatrix = m;
        var group = go.GetComponent<CanvasGroup>();
        if (group != null) { alpha *= group.alpha; blocks &= group.blocksRaycasts; }
        // Every frame walks every node: read the lists as they stand rather than copying them.
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup { IsAlive: true, enabled: true } lg) lg.SetLayout();
        if (rt != null) visit(go, rt, m, alpha, clip, blocks);
        bool clipped = false;
        if (rt != null && go.GetComponent<RectMask>() is { enabled: true })
        {
            Rect r = own;
            Vector2 a = Vector2.Transform(r.min, m), b = Vector2.Transform(r.max, m);
            Vector2 c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m), d = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
            Rect box = Rect.MinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
            clip = clip == null ? box : clip.Value.Intersect(box);
            pushClip?.Invoke(clip.Value);
            clipped = true;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) WalkNode(children[i].gameObject, m, own, whole, alpha, clip, blocks, visit, pushClip, popClip);
        if (clipped) popClip?.Invoke();
    }

    // ---- presses ----

    /// <summary>The topmost object taking presses under a canvas point, honouring modal canvases and clipping.</summary>
    public static GameObject? Raycast(Vector2 canvasPoint)
    {
        var canvases = s_rayCanvases;
        Canvas.RootCanvasesInOrder(canvases);
        int first = 0;
        for (int i = canvases.Count - 1; i >= 0; i--) if (canvases[i].modal) { first = i; break; }
        s_rayPoint = canvasPoint;
        s_rayHit = null;
        for (int i = first; i < canvases.Count; i++) Walk(canvases[i], s_rayVisit);
        var hit = s_rayHit;
        s_rayHit = null;
        return hit;
    }

    // The walks run every frame on the main thread: their state lives here so no closure is made per frame.
    private static readonly List<Canvas> s_rayCanvases = new(), s_drawCanvases = new();
    private static Vector2 s_rayPoint;
    private static GameObject? s_rayHit;
    private static IUIRenderer? s_drawing;

    private static readonly Visit s_rayVisit = (go, rt, m, alpha, clip, blocks) =>
    {
        if (!blocks) return;
        var g = go.GetComponent<Graphic>();
        if (g == null || !g.raycastTarget || !g.enabled) return;
        if (clip != null && !clip.Value.Contains(s_rayPoint)) return;
        if (rt.ContainsCanvasPoint(s_rayPoint)) s_rayHit = go;
    };

    private static readonly Visit s_layoutOnly = (_, _, _, _, _, _) => { };

    // ---- the layout pass with nothing to draw ----

    private static Vector2 s_laidCanvasSize = new(float.NaN);

    /// <summary>
    /// The layout pass where nothing is drawn (headless): it leaves every rectangle's canvas matrix and every layout
    /// group's placement just as the drawing walk would, but works out again only the objects that changed since
    /// the last pass (their rectangle, turn, scale, activity, components or children) and what lies below them.
    /// </summary>
    private static void LayOut(List<Canvas> canvases)
    {
        Vector2 size = CanvasSize;
        bool all = size != s_laidCanvasSize;
        s_laidCanvasSize = size;
        var whole = WholeCanvas();
        foreach (var canvas in canvases)
        {
            var rt = canvas.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            // A root canvas is handed the rectangle above it; a canvas seen for the first time is worked out whole.
            Rect parentRect = rt.ParentRect();
            var go = canvas.gameObject;
            bool moved = all || !go.LaidAsRoot || go.LaidParentRect != parentRect;
            go.LaidAsRoot = true;
            go.LaidParentRect = parentRect;
            LayOutNode(go, Matrix3x2.Identity, parentRect, whole, moved);
        }
        if (CheckLayout) CheckAgainstWholeWalk(canvases);
    }

    private static void LayOutNode(GameObject go, Matrix3x2 parentM, Rect parentRect, Rect whole, bool moved)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        if (!moved && !go.LayoutDirty && !go.LayoutBelowDirty) return;
        bool self = moved || go.LayoutDirty;
        go.LayoutDirty = go.LayoutBelowDirty = false;
        var comps = go.Components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is RectTransform { IsAlive: true } r) { rt = r; break; }
        Rect own = Place(rt, parentM, parentRect, whole, out var m);
        if (rt != null) rt.CanvasMatrix = m;
        // What lies below moves with this object only if its matrix or rectangle came out different.
        bool below = self && (go.LaidMatrix != m || go.LaidRect != own);
        go.LaidMatrix = m;
        go.LaidRect = own;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is LayoutGroup { IsAlive: true, enabled: true } lg) lg.SetLayout();
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++) LayOutNode(children[i].gameObject, m, own, whole, below);
    }

    /// <summary>
    /// Tests set this: after each pass with nothing drawn, a whole walk over every canvas checks that no canvas
    /// matrix and no layout group's placement differs from what the pass left; <see cref="LayoutMismatches"/> counts
    /// the differences found.
    /// </summary>
    internal static bool CheckLayout;
    internal static int LayoutMismatches;
    internal static string? FirstLayoutMismatch;

    private static void CheckAgainstWholeWalk(List<Canvas> canvases)
    {
        foreach (var canvas in canvases)
        {
            var rt = canvas.gameObject.GetComponent<RectTransform>();
            if (rt == null) continue;
            CheckNode(canvas.gameObject, Matrix3x2.Identity, rt.ParentRect(), WholeCanvas());
        }
    }

    private static void CheckNode(GameObject go, Matrix3x2 parentM, Rect parentRect, Rect whole)
    {
        if (!go.activeSelf || !go.IsAlive) return;
        var rt = go.GetComponent<RectTransform>();
        Rect own = Place(rt, parentM, parentRect, whole, out var m);
        if (rt != null)
        {
            if (rt.CanvasMatrix != m) Mismatch($"'{go.transform.GetPath()}' canvas matrix {rt.CanvasMatrix} where a whole walk gives {m}");
        }
        foreach (var c in go.Components)
        {
            if (c is not LayoutGroup { IsAlive: true, enabled: true } lg) continue;
            var before = go.transform.Children.Select(k => k.GetComponent<RectTransform>()).Where(k => k != null)
                .Select(k => (k!.anchorMin, k.anchorMax, k.sizeDelta, k.anchoredPosition)).ToList();
            lg.SetLayout();
            var after = go.transform.Children.Select(k => k.GetComponent<RectTransform>()).Where(k => k != null)
                .Select(k => (k!.anchorMin, k.anchorMax, k.sizeDelta, k.anchoredPosition)).ToList();
            if (!before.SequenceEqual(after)) Mismatch($"'{go.transform.GetPath()}' places its children anew in a whole walk");
        }
        foreach (var child in go.transform.Children) CheckNode(child.gameObject, m, own, whole);
    }

    private static void Mismatch(string what)
    {
        LayoutMismatches++;
        FirstLayoutMismatch ??= what;
    }

    private static readonly Visit s_drawVisit = (go, rt, m, alpha, clip, blocks) =>
    {
        var r = s_drawing!;
        if (alpha <= 0.001f) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Graphic g && g.IsAlive && g.enabled) g.Draw(r, new UIDrawState(m, alpha, clip));
        var input = go.GetComponent<InputField>();
        if (input != null && input.CaretVisible && input.textComponent != null) DrawCaret(r, input);
    };

    private static IPointerHandler? FindHandler(GameObject? go, bool drag)
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.Components)
            {
                if (!c.IsAlive || !c.enabled || c is not IPointerHandler h) continue;
                if (drag ? h.HandlesDrag : h.HandlesPress) return h;
            }
        }
        return null;
    }

    /// <summary>One frame of presses and typing; the host runs it before the per-frame steps.</summary>
    public static void ProcessInput()
    {
        Vector2 screen = Input.Input.PointerPosition;
        Vector2 p = ScreenToCanvas(screen);
        s_event.delta = p - s_event.position;
        s_event.position = p;
        s_event.screenPosition = screen;

        if (Input.Input.GetMouseButtonDown(0))
        {
            var hit = Raycast(p);
            PressOnInterface = hit != null;
            s_event.pressPosition = p;
            s_event.delta = Vector2.Zero;
            s_event.dragging = false;
            s_press = FindHandler(hit, false);
            s_drag = FindHandler(hit, true);
            s_pressObject = (s_press as Component)?.gameObject;
            s_selected = s_pressObject;
            s_dragging = false;
            s_pressCancelled = false;
            if (FocusedInput != null && !ReferenceEquals(s_press, FocusedInput)) FocusedInput.DeactivateInputField();
            s_press?.OnPointerDown(s_event);
        }
        else if (Input.Input.GetMouseButton(0))
        {
            if (s_drag != null && !s_dragging && Vector2.Distance(p, s_event.pressPosition) > DragThreshold)
            {
                s_dragging = true;
                s_event.dragging = true;
                s_drag.OnBeginDrag(s_event);
                if (s_press != null && !ReferenceEquals(s_press, s_drag))
                {
                    s_press.OnPointerUp(s_event);
                    s_pressCancelled = true;
                }
            }
            if (s_dragging) s_drag?.OnDrag(s_event);
        }
        else if (Input.Input.GetMouseButtonUp(0))
        {
            if (s_dragging) s_drag?.OnEndDrag(s_event);
            if (s_press != null && !s_pressCancelled)
            {
                s_press.OnPointerUp(s_event);
                var hit = Raycast(p);
                bool over = hit != null && s_pressObject != null && hit.transform.IsChildOf(s_pressObject.transform);
                if (over && (s_press is not Component c || c.IsAlive)) s_press.OnPointerClick(s_event);
            }
            s_press = null; s_drag = null; s_pressObject = null; s_dragging = false;
            s_event.dragging = false;
        }

        // The mouse wheel scrolls the scroll view under the pointer (the nearest one around what is hit).
        if (Input.Input.WheelDelta != 0f && Input.Input.Enabled) ScrollViewAt(p)?.Scroll(Input.Input.WheelDelta);

        if (FocusedInput != null)
        {
            if (!FocusedInput.IsAlive || !FocusedInput.isActiveAndEnabled) FocusedInput = null;
            else FocusedInput.TakeKeys();
        }
    }

    private static ScrollRect? ScrollViewAt(Vector2 canvasPoint)
    {
        for (var t = Raycast(canvasPoint)?.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } sr && sr.IsAlive && sr.enabled) return sr;
        return null;
    }

    /// <summary>Forgets presses and focus (a new run or test).</summary>
    public static void Reset()
    {
        s_press = null; s_drag = null; s_pressObject = null; s_selected = null; s_dragging = false; s_pressCancelled = false;
        FocusedInput = null; PressOnInterface = false;
    }

    // ---- drawing ----

    /// <summary>Lays out every root canvas (and draws it in a window).</summary>
    public static void Draw()
    {
        var canvases = s_drawCanvases;
        Canvas.RootCanvasesInOrder(canvases);
        var r = s_renderer;
        if (r == null)
        {
            LayOut(canvases);
            return;
        }
        r.Begin(Scale, CanvasSize);
        s_drawing = r;
        try
        {
            foreach (var c in canvases) Walk(c, s_drawVisit, s_pushClip, s_popClip);
        }
        finally { s_drawing = null; r.End(); }
    }

    private static void DrawCaret(IUIRenderer r, InputField input)
    {
        var t = input.textComponent!;
        var layout = t.BuildLayout();
        var line = layout.Lines.Count > 0 ? layout.Lines[^1] : null;
        Rect rect = t.rectTransform.rect;
        float x = line == null || line.Pieces.Count == 0
            ? (t.alignment is TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter ? rect.center.X : rect.xMin)
            : line.Pieces[^1].X + line.Pieces[^1].Width;
        float top = line?.Top ?? rect.center.Y + t.fontSize * 0.6f;
        r.DrawCaret(new Vector2(x + 2f, top), new Vector2(x + 2f, top - t.fontSize * 1.2f), t.color, t.rectTransform.CanvasMatrix);
    }
}
