/*
 * Turns XML layout text into a live tree of game objects. Instantiate gets the parsed root from
 * the cache or the asset registry and hands it to Build, which makes the object and calls
 * BuildInside; that calls Build again for nested nodes and AddComponent for other elements. A Use
 * element goes back through Instantiate one level deeper. Components that point at other nodes
 * queue that wiring until the node's children exist. A malformed value travels up as a
 * FormatException, and each enclosing BuildInside failure destroys its object, until Instantiate
 * or FromText logs it and returns null.
 */
using System.Globalization;
using System.Numerics;
using System.Xml;
using System.Xml.Linq;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;

namespace PinRally.Engine.UI;

/// <summary>
/// Builds interface objects from layout files: a tree of named nodes (exact names, child order kept) with
/// their rectangles and components, and nested templates ("Use"). The format is described in docs/ui-layouts.md.
/// </summary>
public static class UILayoutLoader
{
    /// <summary>
    /// Stops a template that uses itself, directly or through others, from recursing without end.
    /// The path asked for is depth 0, so eight nested levels are built and the ninth is refused
    /// with an error.
    /// </summary>
    private const int MaxTemplateDepth = 8;
    /// <summary>
    /// Parsed root nodes by exact, case-sensitive path. One element serves every later build of
    /// that path, so building code must only read it. Failed loads are not stored, so a missing or
    /// broken file is tried again on the next call.
    /// </summary>
    private static readonly Dictionary<string, XElement> s_cache = new(StringComparer.Ordinal);

    /// <summary>Makes every template path under the prefix ("Prefabs/UI/") load from its layout file.</summary>
    private static readonly Dictionary<string, Action<GameObject, Func<string, string?>>> s_custom = new(StringComparer.Ordinal);

    /// <summary>
    /// Turns a layout's written text into the text shown (the game looks it up in its text table, so a layout's
    /// words appear in the player's language); none leaves the text as written.
    /// </summary>
    public static Func<string, string>? TextFilter { get; set; }

    /// <summary>
    /// Lets a layout element name a component of the game's own: <paramref name="build"/> adds it to the node
    /// and reads the element's attributes through the lookup it is given (none when an attribute is absent).
    /// Built-in element names cannot be taken over.
    /// </summary>
    public static void RegisterComponent(string element, Action<GameObject, Func<string, string?>> build) => s_custom[element] = build;

    /// <summary>
    /// Passes Instantiate itself to the registry, so paths under the prefix go through the same
    /// cache and error handling as a direct call.
    /// </summary>
    public static void RegisterTemplatePath(string prefix = "Prefabs/UI/")
    {
        AssetRegistry.RegisterTemplatePrefix(prefix, Instantiate);
    }

    /// <summary>Forgets parsed files (after a layout changed on disk).</summary>
    public static void ClearCache() => s_cache.Clear();

    /// <summary>A new object tree from the layout at a path; null when there is no such layout or it is broken.</summary>
    public static GameObject? Instantiate(string path) => Instantiate(path, 0);

    /// <summary>
    /// Depth counts nested templates, not nested nodes: only a Use element adds one. The path also
    /// goes along as the source named in log messages.
    /// </summary>
    private static GameObject? Instantiate(string path, int depth)
    {
        if (depth > MaxTemplateDepth) { Log.Error($"UILayoutLoader - templates nest too deep at '{path}'"); return null; }
        var root = LoadRootElement(path);
        if (root == null) return null;
        GameObject? go;
        // A bad value inside a nested template is caught by that template's own Instantiate call.
        // The outer layout then sees only a null, logs the template as not found and still builds
        // the rest.
        try { go = Build(root, null, depth, path); }
        catch (FormatException ex) { Log.Error($"UILayoutLoader - '{path}' has a bad value: {ex.Message}"); return null; }
        // A root without a name takes the last part of the path: "Prefabs/UI/Shop" gives "Shop".
        // Without a slash LastIndexOf returns -1, so the slice starts at 0 and keeps the whole
        // path. A name on the Use element replaces this later, in ApplyRect.
        if (go != null && root.Attribute("name") == null) go.name = path[(path.LastIndexOf('/') + 1)..];
        return go;
    }

    /// <summary>
    /// Returns the root Node of a layout, or null when the text is missing, is not XML or has no
    /// such node. The cache is filled only after these checks.
    /// </summary>
    private static XElement? LoadRootElement(string path)
    {
        if (s_cache.TryGetValue(path, out var cached)) return cached;
        string? text = AssetRegistry.LoadText(path);
        if (text == null) return null;
        try
        {
            var doc = XDocument.Parse(text);
            // The Layout wrapper is optional, and only its first Node child is used. A root with
            // another name passes this line and is refused by the next one.
            var node = doc.Root?.Name.LocalName == "Layout" ? doc.Root.Elements("Node").FirstOrDefault() : doc.Root;
            if (node == null || node.Name.LocalName != "Node") { Log.Error($"UILayoutLoader - '{path}' has no root Node"); return null; }
            s_cache[path] = node;
            return node;
        }
        catch (XmlException ex)
        {
            Log.Error($"UILayoutLoader - '{path}' is not a valid layout: {ex.Message}");
            return null;
        }
    }

    /// <summary>Builds one layout text (tests and tools).</summary>
    public static GameObject? FromText(string xml, string sourceName = "layout")
    {
        try
        {
            var doc = XDocument.Parse(xml);
            // Neither the cache nor the root name check applies here, so a bare Use root works too
            // and pulls in its template.
            var node = doc.Root?.Name.LocalName == "Layout" ? doc.Root.Elements("Node").FirstOrDefault() : doc.Root;
            return node == null ? null : Build(node, null, 0, sourceName);
        }
        catch (FormatException ex)
        {
            Log.Error($"UILayoutLoader - '{sourceName}' has a bad value: {ex.Message}");
            return null;
        }
        catch (XmlException ex)
        {
            Log.Error($"UILayoutLoader - '{sourceName}' is not a valid layout: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Returns null only when a Use element's template could not be built; BuildInside ignores that
    /// result, so the siblings are still made. With a null parent the object stays a root.
    /// </summary>
    private static GameObject? Build(XElement e, Transform? parent, int depth, string source)
    {
        GameObject go;
        string kind = e.Name.LocalName;
        if (kind == "Use")
        {
            string? tpl = (string?)e.Attribute("template");
            var inst = tpl == null ? null : Instantiate(tpl, depth + 1);
            if (inst == null) { Log.Error($"UILayoutLoader - '{source}': template '{tpl}' not found"); return null; }
            go = inst;
            if (parent != null) go.transform.SetParent(parent, false);
            // The template is already complete here, so attributes on the Use element override its
            // root and absent ones leave the template's values alone.
            ApplyRect(go, e, overridesOnly: true);
            string? txt = (string?)e.Attribute("text");
            // The text override goes to a Text found through the instance's children, while the
            // sprite override needs an Image on the instance's root. Where there is none, the
            // value is dropped without a message.
            if (txt != null) { var t = go.GetComponentInChildren<Text>(true); if (t != null) t.text = txt; }
            string? sprite = (string?)e.Attribute("sprite");
            if (sprite != null) { var img = go.GetComponent<Image>(); if (img != null) img.sprite = SpriteLibrary.Get(sprite); }
        }
        else
        {
            go = new GameObject((string?)e.Attribute("name") ?? "Node");
            if (parent != null) go.transform.SetParent(parent, false);
            go.AddComponent<RectTransform>();
        }
        try { BuildInside(go, e, depth, source, kind == "Use"); }
        catch (FormatException)
        {
            // A broken value leaves no half-made objects behind.
            GameObject.Destroy(go);
            // Rethrown so that each enclosing Build removes its own object as well; the nearest
            // Instantiate or FromText then logs the error once.
            throw;
        }
        return go;
    }

    /// <summary>
    /// Works in a fixed order: rectangle, child elements in document order, queued references, then
    /// the active flag. For a Use element the rectangle was applied in Build, and elements written
    /// inside it are added to the template's root.
    /// </summary>
    private static void BuildInside(GameObject go, XElement e, int depth, string source, bool isUse)
    {
        if (!isUse) ApplyRect(go, e, overridesOnly: false);
        // A component may stand before the node it names, such as a Slider written above its
        // handle, so lookups by path wait in this list. Each node has its own list, which means a
        // child's references are settled before its parent's.
        var pendingRefs = new List<Action>();
        foreach (var c in e.Elements())
        {
            switch (c.Name.LocalName)
            {
                case "Node": case "Use": Build(c, go.transform, depth, source); break;
                case "Clip": break; // read by the animator
                default: AddComponent(go, c, pendingRefs, source); break;
            }
        }
        foreach (var r in pendingRefs) r();
        // Only the exact word "false" hides the object, and only once its children, components and
        // references are in place.
        if ((string?)e.Attribute("active") is "false") go.SetActive(false);
    }

    /// <summary>
    /// The order of the attributes matters. The anchor comes before the size because "stretch"
    /// zeroes the size, which a size attribute may then set again. The inset comes after pivot,
    /// size and position because it rewrites size and position, using the pivot.
    /// </summary>
    private static void ApplyRect(GameObject go, XElement e, bool overridesOnly)
    {
        if ((string?)e.Attribute("name") is { } n) go.name = n;
        var rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
        if ((string?)e.Attribute("anchor") is { } a) SetAnchor(rt, a);
        if ((string?)e.Attribute("pivot") is { } pv) rt.pivot = V2(pv);
        if ((string?)e.Attribute("size") is { } s) rt.sizeDelta = V2(s);
        if ((string?)e.Attribute("pos") is { } p) rt.anchoredPosition = V2(p);
        // The numbers are left, bottom, right and top margins; the last two are negated because
        // offsetMax is measured from the upper right anchor. With "stretch" and a centred pivot,
        // "10,20,30,40" ends as sizeDelta (-40, -60) and position (-10, -10): 40 narrower and 60
        // shorter than the parent.
        if ((string?)e.Attribute("inset") is { } inset)
        {
            Span<float> v = stackalloc float[4];
            Floats(inset, v, 4);
            rt.offsetMin = new Vector2(v[0], v[1]);
            rt.offsetMax = new Vector2(-v[2], -v[3]);
        }
        if ((string?)e.Attribute("scale") is { } sc)
        {
            Span<float> v = stackalloc float[2];
            int got = Floats(sc, v, 0);
            // One number scales x and y alike, and two set them apart. Depth stays at 1.
            go.transform.localScale = got == 1 ? new Vector3(v[0], v[0], 1f) : new Vector3(v[0], v[1], 1f);
        }
        if ((string?)e.Attribute("rot") is { } r)
        {
            Span<float> v = stackalloc float[3];
            int got = Floats(r, v, 0);
            // One number is the turn in the plane, about z. Two are x and y with z at 0, so
            // "0,180" mirrors the object left to right.
            go.transform.localEulerAngles = got == 1 ? new Vector3(0f, 0f, v[0]) : new Vector3(v[0], v[1], got > 2 ? v[2] : 0f);
        }
        _ = overridesOnly;
    }

    /// <summary>
    /// Matches the preset words exactly, in lower case; anything else must be four numbers: min x,
    /// min y, max x, max y. A misspelt word therefore ends as a FormatException. With y up, 1 is
    /// the top edge. Where min equals max the size is the object's own size; where they differ it
    /// is added to the span between them.
    /// </summary>
    private static void SetAnchor(RectTransform rt, string a)
    {
        (Vector2 min, Vector2 max) = a switch
        {
            "center" => (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)),
            "stretch" => (Vector2.Zero, Vector2.One),
            "top" => (new Vector2(0.5f, 1f), new Vector2(0.5f, 1f)),
            "bottom" => (new Vector2(0.5f, 0f), new Vector2(0.5f, 0f)),
            "left" => (new Vector2(0f, 0.5f), new Vector2(0f, 0.5f)),
            "right" => (new Vector2(1f, 0.5f), new Vector2(1f, 0.5f)),
            "topleft" => (new Vector2(0f, 1f), new Vector2(0f, 1f)),
            "topright" => (new Vector2(1f, 1f), new Vector2(1f, 1f)),
            "bottomleft" => (Vector2.Zero, Vector2.Zero),
            "bottomright" => (new Vector2(1f, 0f), new Vector2(1f, 0f)),
            "topstretch" => (new Vector2(0f, 1f), Vector2.One),
            "bottomstretch" => (Vector2.Zero, new Vector2(1f, 0f)),
            "leftstretch" => (Vector2.Zero, new Vector2(0f, 1f)),
            "rightstretch" => (new Vector2(1f, 0f), Vector2.One),
            "hstretch" => (new Vector2(0f, 0.5f), new Vector2(1f, 0.5f)),
            "vstretch" => (new Vector2(0.5f, 0f), new Vector2(0.5f, 1f)),
            _ => ParseAnchor(a),
        };
        rt.anchorMin = min; rt.anchorMax = max;
        // Only the full stretch clears the size, which makes the rectangle equal to its parent's.
        // The other stretch presets keep the current size, 100 by 100 on a new node, so they need
        // a size or inset: "topstretch" with size "0,80" is as wide as the parent and 80 high.
        if (a == "stretch" ) rt.sizeDelta = Vector2.Zero;
    }

    private static (Vector2, Vector2) ParseAnchor(string a)
    {
        Span<float> v = stackalloc float[4];
        Floats(a, v, 4);
        return (new Vector2(v[0], v[1]), new Vector2(v[2], v[3]));
    }

    /// <summary>
    /// Adds the component an element stands for and fills it from the attributes. Lookups of other
    /// nodes go into refs and must not run here, since later siblings do not exist yet.
    /// </summary>
    private static void AddComponent(GameObject go, XElement c, List<Action> refs, string source)
    {
        string? At(string n) => (string?)c.Attribute(n);
        // A value that is present but neither "true" nor "1" counts as false, even where the
        // default is true.
        bool Bool(string n, bool def) => At(n) is { } s ? s == "true" || s == "1" : def;
        // A number that cannot be read falls back to the default in silence, unlike values read by
        // V2 or Floats, which abandon the layout.
        float Num(string n, float def) => At(n) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : def;
        Vector4 Col(string n, Vector4 def) => At(n) is { } s && TextMarkup.TryParseColor(s, out var v) ? v : def;
        // Searches from this node and gives null for an absent attribute, so the queued references
        // use it with null checks.
        Transform? Path(string n) => At(n) is { } s ? go.transform.Find(s) : null;

        switch (c.Name.LocalName)
        {
            case "Canvas":
            {
                var cv = go.AddComponent<Canvas>();
                // The cast cuts towards zero, so "2.9" gives 2.
                cv.sortingOrder = (int)Num("sorting", 0);
                cv.planeDistance = Num("plane", 1f);
                cv.modal = Bool("modal", false);
                break;
            }
            case "CanvasGroup":
            {
                var g = go.AddComponent<CanvasGroup>();
                g.alpha = Num("alpha", 1f); g.interactable = Bool("interactable", true); g.blocksRaycasts = Bool("blocks", true);
                break;
            }
            case "Image":
            {
                var img = go.AddComponent<Image>();
                img.sprite = SpriteLibrary.Get(At("sprite"));
                // An image without a sprite attribute is allowed and raises no warning; only a
                // name that finds nothing does.
                if (At("sprite") is { Length: > 0 } sn && img.sprite == null) Log.Warning($"UILayoutLoader - '{source}': no sprite named '{sn}'");
                // A written type wins. Otherwise a sprite with a border is drawn sliced and any
                // other simple.
                img.type = Enum.TryParse<ImageType>(At("type") ?? "", out var t) ? t : (img.sprite != null && img.sprite.border != Vector4.Zero ? ImageType.Sliced : ImageType.Simple);
                // A fill method without a written type overrides the choice just made, so even a
                // bordered sprite becomes Filled.
                if (Enum.TryParse<FillMethod>(At("fill") ?? "", out var fm)) { img.fillMethod = fm; if (At("type") == null) img.type = ImageType.Filled; }
                img.fillOrigin = (int)Num("origin", 0);
                img.fillAmount = Num("amount", 1f);
                img.fillClockwise = Bool("clockwise", true);
                img.preserveAspect = Bool("aspect", false);
                img.color = Col("color", Vector4.One);
                img.raycastTarget = Bool("raycast", true);
                break;
            }
            case "Text":
            {
                var tx = go.AddComponent<Text>();
                // The filter runs once, on the trimmed text at build time; setting another filter
                // later does not change texts already built.
                tx.text = TextFilter is { } filter ? filter(c.Value.Trim()) : c.Value.Trim();
                tx.fontSize = Num("size", 28f);
                tx.color = Col("color", Vector4.One);
                tx.alignment = Enum.TryParse<TextAnchor>(At("align") ?? "", out var al) ? al : TextAnchor.MiddleCenter;
                tx.wrap = Bool("wrap", true);
                tx.richText = Bool("rich", true);
                tx.lineSpacing = Num("spacing", 1f);
                tx.bestFit = Bool("bestfit", false);
                tx.outlineColor = Col("outline", new Vector4(0f, 0f, 0f, 0f));
                // Off by default, the opposite of Image, so a label does not become a press target
                // unless the layout asks for it.
                tx.raycastTarget = Bool("raycast", false);
                break;
            }
            case "Button":
            {
                var b = go.AddComponent<Button>();
                ApplySelectable(b, c, go);
                b.pressScale = Bool("pressScale", true);
                break;
            }
            case "Toggle":
            {
                var tg = go.AddComponent<Toggle>();
                ApplySelectable(tg, c, go);
                bool on = Bool("on", false);
                // The state is read now but set after the check graphic is known. ApplySelectable
                // queued its own step first, so the target graphic is already in place as well.
                refs.Add(() => { tg.graphic = Path("check")?.gameObject; tg.SetIsOnWithoutNotify(on); });
                break;
            }
            case "InputField":
            {
                var f = go.AddComponent<InputField>();
                ApplySelectable(f, c, go);
                f.characterLimit = (int)Num("limit", 0);
                f.masked = Bool("masked", false);
                refs.Add(() =>
                {
                    f.textComponent = Path("text")?.gameObject.GetComponent<Text>();
                    f.placeholder = Path("placeholder")?.gameObject.GetComponent<Graphic>();
                    // Writes the field's own text back once both parts are linked, without raising
                    // a change notice.
                    f.SetTextWithoutNotify(f.text);
                });
                break;
            }
            case "Slider":
            {
                var s = go.AddComponent<Slider>();
                ApplySelectable(s, c, go);
                s.minValue = Num("min", 0f); s.maxValue = Num("max", 1f); s.wholeNumbers = Bool("whole", false);
                // Held back until the range, the fill and the handle are all set, then applied
                // without a change notice.
                float v = Num("value", 0f);
                refs.Add(() =>
                {
                    s.fillRect = Path("fillRect")?.gameObject.GetComponent<RectTransform>();
                    s.handleRect = Path("handle")?.gameObject.GetComponent<RectTransform>();
                    s.SetValueWithoutNotify(v);
                });
                break;
            }
            case "ScrollRect":
            {
                var sr = go.AddComponent<ScrollRect>();
                sr.horizontal = Bool("horizontal", false); sr.vertical = Bool("vertical", true);
                sr.elasticity = Num("elasticity", 0.1f); sr.inertia = Bool("inertia", true);
                refs.Add(() =>
                {
                    sr.content = Path("content")?.gameObject.GetComponent<RectTransform>();
                    sr.viewport = Path("viewport")?.gameObject.GetComponent<RectTransform>();
                });
                break;
            }
            case "Mask": go.AddComponent<RectMask>(); break;
            case "LayoutIgnore": go.AddComponent<LayoutIgnore>(); break;
            case "Grid":
            {
                var g = go.AddComponent<GridLayoutGroup>();
                ApplyPadding(g, c);
                if (At("cell") is { } cell) g.cellSize = V2(cell);
                if (At("spacing") is { } sp) g.spacing = V2(sp);
                // When both columns and rows are given, rows wins because it is read last. Text
                // that is not a number throws and abandons the layout.
                if (At("columns") is { } cols) { g.constraint = GridLayoutGroup.Constraint.FixedColumnCount; g.constraintCount = int.Parse(cols, CultureInfo.InvariantCulture); }
                if (At("rows") is { } rows) { g.constraint = GridLayoutGroup.Constraint.FixedRowCount; g.constraintCount = int.Parse(rows, CultureInfo.InvariantCulture); }
                break;
            }
            case "List":
            {
                var l = go.AddComponent<ListLayoutGroup>();
                ApplyPadding(l, c);
                l.vertical = Bool("vertical", true); l.spacing = Num("spacing", 0f); l.expandCross = Bool("expand", false);
                break;
            }
            case "Animator":
            {
                var an = go.AddComponent<UIAnimator>();
                // Presets are a comma-separated list with blanks ignored: "popup, pulse" adds
                // three clips, as popup brings one for opening and one for closing.
                foreach (var preset in (At("preset") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                {
                    switch (preset)
                    {
                        case "popup": an.AddClip(UIAnimationClip.PopIn()); an.AddClip(UIAnimationClip.PopOut()); break;
                        case "spin": an.AddClip(UIAnimationClip.Spin()); break;
                        case "pulse": an.AddClip(UIAnimationClip.Pulse()); break;
                        case "drag": an.AddClip(UIAnimationClip.Drag()); break;
                        default: Log.Warning($"UILayoutLoader - '{source}': unknown animation preset '{preset}'"); break;
                    }
                }
                foreach (var clipEl in c.Elements("Clip")) an.AddClip(ReadClip(clipEl));
                break;
            }
            default:
                // Reached only when no built-in name matched. A FormatException thrown by the
                // registered builder abandons the layout like any other bad value.
                if (s_custom.TryGetValue(c.Name.LocalName, out var build)) { build(go, At); break; }
                Log.Warning($"UILayoutLoader - '{source}': unknown element '{c.Name.LocalName}' on '{go.name}'");
                break;
        }

        // Shared set-up for buttons, toggles, input fields and sliders. Here only the exact word
        // "false" makes the control not interactable.
        void ApplySelectable(Selectable s, XElement el, GameObject owner)
        {
            s.interactable = (string?)el.Attribute("interactable") != "false";
            s.transition = Enum.TryParse<SelectionTransition>((string?)el.Attribute("transition") ?? "", out var tr) ? tr : SelectionTransition.ColorTint;
            // A disabled sprite implies SpriteSwap unless a transition is written; a pressed
            // sprite alone does not change the transition.
            if ((string?)el.Attribute("disabled") is { } ds) { s.disabledSprite = SpriteLibrary.Get(ds); if (el.Attribute("transition") == null) s.transition = SelectionTransition.SpriteSwap; }
            if ((string?)el.Attribute("pressed") is { } ps) s.pressedSprite = SpriteLibrary.Get(ps);
            string? target = (string?)el.Attribute("target");
            // Queued because the target may be a child, or an Image written after this element on
            // the same node. ApplyLook must follow the assignment, so that the look reaches the
            // graphic just found.
            refs.Add(() =>
            {
                s.targetGraphic = target != null ? owner.transform.Find(target)?.gameObject.GetComponent<Graphic>() : owner.GetComponent<Graphic>();
                s.ApplyLook();
            });
        }
    }

    /// <summary>
    /// Padding needs four numbers in the order left, right, top, bottom, which differs from the
    /// order of inset. An absent or unknown alignment leaves the group's own.
    /// </summary>
    private static void ApplyPadding(LayoutGroup g, XElement c)
    {
        if ((string?)c.Attribute("padding") is { } p)
        {
            Span<float> v = stackalloc float[4];
            Floats(p, v, 4);
            g.paddingLeft = v[0]; g.paddingRight = v[1]; g.paddingTop = v[2]; g.paddingBottom = v[3];
        }
        if (Enum.TryParse<TextAnchor>((string?)c.Attribute("align") ?? "", out var al)) g.childAlignment = al;
    }

    private static UIAnimationClip ReadClip(XElement el)
    {
        float F(XElement x, string n, float d) => (string?)x.Attribute(n) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : d;
        // Null marks a channel the key does not give, which keeps it apart from a written 0.
        float? O(XElement x, string n) => (string?)x.Attribute(n) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : null;
        var clip = new UIAnimationClip((string?)el.Attribute("name") ?? "idle", F(el, "length", 0.25f), (string?)el.Attribute("loop") == "true");
        foreach (var k in el.Elements("Key"))
        {
            // The offset is read by V2, so a malformed one abandons the layout, while the key's
            // other numbers fall back to null or their default.
            Vector2? off = (string?)k.Attribute("offset") is { } os ? V2(os) : null;
            clip.AddKey(new UIAnimationClip.Key(F(k, "t", 0f), O(k, "scale"), O(k, "alpha"), O(k, "rot"), off, O(k, "scaleX"), O(k, "scaleY")));
        }
        foreach (var ev in el.Elements("Event"))
            clip.AddEvent(F(ev, "t", 0f), (string?)ev.Attribute("fn") ?? "", (string?)ev.Attribute("param") ?? "");
        return clip;
    }

    private static Vector2 V2(string s)
    {
        Span<float> v = stackalloc float[2];
        Floats(s, v, 2);
        return new Vector2(v[0], v[1]);
    }

    /// <summary>
    /// The comma-separated numbers of a value into <paramref name="into"/> (those past its end are checked, not kept);
    /// their count. A count other than <paramref name="count"/> (when above 0) is a bad value. Read in place: a
    /// pop-up's layout is built again each time it opens.
    /// </summary>
    private static int Floats(string s, Span<float> into, int count)
    {
        var text = s.AsSpan();
        int n = 0;
        foreach (var part in text.Split(','))
        {
            // An empty part fails to parse, so "1,,2" is a bad value and not a zero.
            float f = float.Parse(text[part].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture);
            // With room for two, "1,2,3" keeps 1 and 2 and still returns 3, so callers that pass a
            // count of 0 can tell how many were written.
            if (n < into.Length) into[n] = f;
            n++;
        }
        if (count > 0 && n != count) throw new FormatException($"expected {count} numbers in '{s}'");
        return n;
    }
}
