using System.Text;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally.Tools;

/// <summary>
/// Writes the starting source of a screen or pop-up class from its layout: the usual members, one binding per
/// button, toggle or text input found the way screens register their controls, and an empty handler for each.
/// Put on an object with a layout path; it does its work once, when the object starts.
/// </summary>
public sealed class UIScriptMaker : Component
{
    /// <summary>The layout to generate from, by the path screens load it by ("Prefabs/UI/Popup/UIPopup_Quit").</summary>
    public string? _createPrefab;
    public string _className = "";
    public int _lastDepth = 2;
    public List<string> _listCallbacks = new();
    public bool EventCallbackCh = true;
    /// <summary>The game's screen source folder (src/PinRally/Script/UI); pop-ups go to its Popup folder.</summary>
    public string SourceFolder = "";
    /// <summary>The file written by the last run, if any.</summary>
    public string? WrittenFile { get; private set; }

    private static readonly Dictionary<CallbackType, string> s_suffix = new()
    {
        [CallbackType.none] = "",
        [CallbackType.click] = "_onClick",
        [CallbackType.change] = "_onValueChanged",
        [CallbackType.submit] = "_onSubmit",
        [CallbackType.finished] = "_onFinished",
    };

    public override void Start()
    {
        if (string.IsNullOrEmpty(_createPrefab))
        {
            Log.Error("Create Prefab is null");
            return;
        }
        var layout = UILayoutLoader.Instantiate(_createPrefab);
        if (layout == null)
        {
            Log.Error("Create Prefab is null");
            return;
        }
        try
        {
            _className = _createPrefab[(_createPrefab.LastIndexOf('/') + 1)..];
            string text = Make(layout);
            string folder = _className.Contains("UIPopup", StringComparison.Ordinal) ? Path.Combine(SourceFolder, "Popup") : SourceFolder;
            Directory.CreateDirectory(folder);
            WrittenFile = Path.Combine(folder, _className + ".cs");
            File.WriteAllText(WrittenFile, text);
            Log.Info("Making Script was Completed!!");
        }
        finally { GameObject.DestroyImmediate(layout); }
    }

    /// <summary>The class text for a layout's object tree.</summary>
    public string Make(GameObject layout)
    {
        if (_className.Length == 0) _className = layout.name;
        _listCallbacks.Clear();
        EventCallbackCh = true;
        bool popup = _className.Contains("UIPopup", StringComparison.Ordinal);
        var bindings = new StringBuilder();
        var handlers = new StringBuilder();
        Walk(layout, bindings, handlers);

        var sb = new StringBuilder();
        sb.AppendLine("using PinRally.Engine.Core;");
        sb.AppendLine("using PinRally.Engine.UI;");
        sb.AppendLine();
        sb.AppendLine("namespace PinRally;");
        sb.AppendLine();
        sb.AppendLine($"public sealed class {_className} : {(popup ? "UIPopupBase" : "UIBase")}");
        sb.AppendLine("{");
        sb.AppendLine("    public override bool Initialize(string? path, Transform? parent)");
        sb.AppendLine("    {");
        sb.AppendLine("        if (!base.Initialize(path, parent)) return false;");
        sb.AppendLine("        return true;");
        sb.AppendLine("    }");
        sb.AppendLine();
        sb.AppendLine("    public override void Terminate() => base.Terminate();");
        sb.AppendLine();
        sb.AppendLine("    public override void OnUpdate() { }");
        sb.AppendLine();
        sb.AppendLine("    public override bool OnEnter() => base.OnEnter();");
        sb.AppendLine();
        sb.AppendLine("    public override void OnLeave() => base.OnLeave();");
        sb.AppendLine();
        sb.AppendLine("    public override bool RegisterControls()");
        sb.AppendLine("    {");
        sb.Append(bindings);
        sb.AppendLine("        return true;");
        sb.AppendLine("    }");
        sb.Append(handlers);
        sb.AppendLine();
        // The screen manager finds screens and pop-ups by their full name, prefix and all.
        sb.AppendLine($"    public override string? UIID => ClassPrefix + \"{_className}\";");
        sb.AppendLine();
        sb.AppendLine("    public override int LASTDEPTH");
        sb.AppendLine("    {");
        sb.AppendLine($"        get {{ _lastDepth += {_lastDepth}; return _lastDepth; }}");
        sb.AppendLine("        set => _lastDepth = value;");
        sb.AppendLine("    }");
        sb.AppendLine("}");
        return sb.ToString();
    }

    /// <summary>Visits the tree as control registration does: the object last pushed, its leaves at once, its branches pushed.</summary>
    private void Walk(GameObject root, StringBuilder bindings, StringBuilder handlers)
    {
        var stack = new Stack<GameObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            Visit(o, bindings, handlers);
            foreach (var child in o.transform.Children)
            {
                if (child.childCount > 0) stack.Push(child.gameObject);
                else Visit(child.gameObject, bindings, handlers);
            }
        }
    }

    private void Visit(GameObject o, StringBuilder bindings, StringBuilder handlers)
    {
        bool input = o.GetComponent<InputField>() != null, toggle = o.GetComponent<Toggle>() != null, button = o.GetComponent<Button>() != null;
        if (!input && !toggle && !button) return;
        var kind = button ? CallbackType.click : CallbackType.change;
        string handler = Identifier(o.name) + s_suffix[kind];
        if (_listCallbacks.Contains(handler)) return;
        _listCallbacks.Add(handler);
        if (EventCallbackCh)
        {
            bindings.AppendLine("        GameObject? control;");
            EventCallbackCh = false;
        }
        string name = o.name.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal);
        bindings.AppendLine($"        control = FindControl(\"{name}\") ?? UIROOT?.transform.FindDeep(\"{name}\")?.gameObject;");
        // The event is the text input's, else the toggle's, else the button's; the name follows the control kind.
        if (input)
        {
            bindings.AppendLine($"        control?.GetComponent<InputField>()?.onValueChanged.AddListener({handler});");
            handlers.AppendLine().AppendLine($"    public void {handler}(string value) {{ }}");
        }
        else if (toggle)
        {
            bindings.AppendLine($"        control?.GetComponent<Toggle>()?.onValueChanged.AddListener({handler});");
            handlers.AppendLine().AppendLine($"    public void {handler}(bool value) {{ }}");
        }
        else
        {
            bindings.AppendLine($"        control?.GetComponent<Button>()?.onClick.AddListener({handler});");
            handlers.AppendLine().AppendLine($"    public void {handler}() {{ }}");
        }
    }

    /// <summary>A control name as a C# name: letters, digits and underscores kept, anything else an underscore.</summary>
    private static string Identifier(string name)
    {
        var sb = new StringBuilder(name.Length + 1);
        foreach (char c in name) sb.Append(char.IsLetterOrDigit(c) || c == '_' ? c : '_');
        if (sb.Length == 0 || char.IsDigit(sb[0])) sb.Insert(0, '_');
        return sb.ToString();
    }
}
