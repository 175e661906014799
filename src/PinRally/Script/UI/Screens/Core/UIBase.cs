/*
 * Holds one screen's or pop-up's layout instance and a table of its controls by object name, with
 * helpers that read or change a control through its name. UIMgr drives it: Initialize spawns the
 * layout and fills the table, OnEnter runs InitializeUI and then RegisterControls, OnUpdate
 * follows per frame, and Terminate destroys the layout and empties the table. The name helpers
 * depend on that table, so they find nothing before Initialize or after Terminate. FindPath
 * searches the live layout instead and reaches nodes the table leaves out.
 */
using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Base of every screen and pop-up: loads its layout under the screen manager, registers the layout's
/// named controls and goes through load, enter, per-frame steps, leave and unload. Screens and pop-ups are
/// plain objects; their step routines run on the screen manager.
/// </summary>
public abstract class UIBase
{
    /// <summary>
    /// Must match the start of the UIID values and the UIClassList keys. It is 14 characters long,
    /// the count UIMgr.OnLoadUI cuts from a UIID, so "KFramework.UI.UI_Lobby" gives the layout path
    /// "Prefabs/UI/UI_Lobby".
    /// </summary>
    public const string ClassPrefix = "KFramework.UI.";

    protected GameObject? _objRoot;
    /// <summary>
    /// Holds -99 until LASTDEPTH is assigned; Initialize puts -99 back, so a screen loaded again
    /// does not keep its earlier depth.
    /// </summary>
    protected int _lastDepth = -99;
    protected Stack<GameObject> _stackObject = new();
    /// <summary>
    /// Ordinal keys make case count: "btn_Ok" and "btn_ok" are two controls. An entry can outlive
    /// its object, which is why FindControl also checks IsAlive.
    /// </summary>
    protected Dictionary<string, GameObject> _dicControlList = new(StringComparer.Ordinal);

    protected UIBase() { _lastDepth = -99; }

    /// <summary>
    /// UIMgr keeps its screen objects and initialises them again on later loads, so the collections
    /// start afresh here. A null path or parent returns false before anything changes. Run
    /// Terminate before loading again, because _objRoot is simply replaced.
    /// </summary>
    public virtual bool Initialize(string? path, Transform? parent)
    {
        if (path == null || parent == null) return false;
        _stackObject = new Stack<GameObject>();
        _dicControlList = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        _lastDepth = -99;
        var inst = SpawnLayout(path);
        if (inst == null)
        {
            Log.Error($"LoadUI - ({path}) load fail!!");
            return false;
        }
        _objRoot = inst;
        inst.transform.SetParent(parent, false);
        inst.transform.localPosition = Vector3.Zero;
        // Must follow the _objRoot assignment: the walk starts from that field and registers
        // nothing while it is null.
        InitUIControls();
        return true;
    }

    /// <summary>A live instance of the layout at a resources path.</summary>
    protected static GameObject? SpawnLayout(string path)
    {
        var go = AssetRegistry.Instantiate(path);
        go?.SetActive(true);
        return go;
    }

    /// <summary>
    /// Can run on a screen that was never loaded or is already unloaded: the root is then null and
    /// only the collections are cleared. UIMgr relies on this when it terminates its whole screen
    /// table, and after a failed pop-up Initialize.
    /// </summary>
    public virtual void Terminate()
    {
        if (_objRoot != null)
        {
            GameObject.Destroy(_objRoot);
            _objRoot = null;
        }
        _dicControlList.Clear();
        _stackObject.Clear();
    }

    /// <summary>
    /// The result of InitializeUI is dropped; only RegisterControls decides what the caller sees.
    /// </summary>
    public virtual bool OnEnter()
    {
        InitializeUI();
        return RegisterControls();
    }

    public virtual void OnLeave() { }
    public virtual void OnUpdate() { }
    public virtual bool RegisterControls() => true;
    public virtual bool InitializeUI() => true;
    /// <summary>
    /// An override should return the prefixed class name, since UIMgr compares UIID with prefixed
    /// names to find an open pop-up. Null matches none of them.
    /// </summary>
    public virtual string? UIID => null;
    public virtual int LASTDEPTH { get => _lastDepth; set => _lastDepth = value; }

    public GameObject? UIROOT => _objRoot;

    // ---- control registry ----

    /// <summary>Walks the layout and registers its named controls (first registration of a name wins).</summary>
    protected void InitUIControls()
    {
        _stackObject.Clear();
        if (_objRoot == null) return;
        _stackObject.Push(_objRoot);
        // Leaves are registered while their parent is visited; children with children of their own
        // wait on the stack, last pushed first. This settles which duplicate wins: if the root
        // holds a branch containing "btn_A" and also a leaf "btn_A", the leaf is registered first
        // and the nested one is logged as a duplicate.
        while (_stackObject.Count > 0)
        {
            var o = _stackObject.Pop();
            // The walk stops at an effect node, so a "btn_" object beneath it never enters the
            // table. Repeated effect names keep the first object without a log entry.
            if (o.name.Contains("eff_", StringComparison.Ordinal))
            {
                _dicControlList.TryAdd(o.name, o);
                continue;
            }
            if (IsControl(o))
            {
                if (!_dicControlList.TryAdd(o.name, o)) Log.Error("InitUIControls " + o.name + " is already exists");
            }
            foreach (var ct in o.transform.Children)
            {
                var c = ct.gameObject;
                if (ct.childCount > 0) { _stackObject.Push(c); continue; }
                if (c.name.Contains("eff_", StringComparison.Ordinal)) { _dicControlList.TryAdd(c.name, c); continue; }
                if (IsControl(c) && !_dicControlList.TryAdd(c.name, c)) Log.Error($"UI Prefab has same Control ({c.name})");
            }
        }
        _stackObject.Clear();
    }

    /// <summary>The naming rule: a marker in the name and the matching component.</summary>
    public static bool IsControl(GameObject o)
    {
        // The marker may stand anywhere in the name, and a failed test falls through to the next:
        // "btn_txt_A" with a Text but no Button still counts, through the "txt_" test.
        string n = o.name;
        if (n.Contains("btn_", StringComparison.Ordinal) && o.GetComponent<Button>() != null) return true;
        if (n.Contains("txt_", StringComparison.Ordinal) && o.GetComponent<Text>() != null) return true;
        if (n.Contains("img_", StringComparison.Ordinal) && o.GetComponent<Image>() != null) return true;
        if (n.Contains("inp_", StringComparison.Ordinal) && o.GetComponent<InputField>() != null) return true;
        if (n.Contains("tex_", StringComparison.Ordinal) && o.GetComponent<Image>() != null) return true;
        if (n.Contains("tog_", StringComparison.Ordinal) && o.GetComponent<Toggle>() != null) return true;
        return false;
    }

    public IReadOnlyDictionary<string, GameObject> Controls => _dicControlList;

    public GameObject? FindControl(string strName)
    {
        // A destroyed object is treated like an unknown name: logged, then null.
        if (_dicControlList.TryGetValue(strName, out var go) && go.IsAlive) return go;
        Log.Error($"FindControl - Not Found Control. Name = {strName}");
        return null;
    }

    /// <summary>A node by its path from the layout root ("Center/Input/InputPower"); none when absent.</summary>
    public Transform? FindPath(string path) => _objRoot?.transform.Find(path);

    public Text? GetLabelTxt(string controlName)
    {
        var go = FindControl(controlName);
        if (go == null) { Log.Error($"{controlName} OBJ is null"); return null; }
        var t = go.GetComponent<Text>();
        if (t == null) Log.Error($"{controlName} OBJ do not have Component 'UILabel'");
        return t;
    }

    public Image? GetUItexture(string controlName)
    {
        var go = FindControl(controlName);
        if (go == null) { Log.Error($"{controlName} OBJ is null"); return null; }
        var t = go.GetComponent<Image>();
        if (t == null) Log.Error($"{controlName} OBJ do not have Component 'UITexture'");
        return t;
    }

    /// <summary>
    /// Makes the same lookup as GetUItexture; only the logged component name differs.
    /// </summary>
    public Image? GetSpriteImg(string controlName)
    {
        var go = FindControl(controlName);
        if (go == null) { Log.Error($"{controlName} OBJ is null"); return null; }
        var t = go.GetComponent<Image>();
        if (t == null) Log.Error($"{controlName} OBJ do not have Component 'Image'");
        return t;
    }

    public Button? GetButton(string controlName)
    {
        var go = FindControl(controlName);
        if (go == null) { Log.Error($"{controlName} OBJ is null"); return null; }
        var t = go.GetComponent<Button>();
        if (t == null) Log.Error($"{controlName} OBJ do not have Component 'UIButton'");
        return t;
    }

    /// <summary>
    /// False means the control exists but has no Text. A missing control is logged by FindControl
    /// and still gives true, so true does not prove that the text was written.
    /// </summary>
    public bool SetTextValue(string controlName, string txt)
    {
        var go = FindControl(controlName);
        if (go == null) return true;
        var t = go.GetComponent<Text>();
        if (t == null) { Log.Error($"{controlName} OBJ do not have Component 'UILabel'"); return false; }
        t.text = txt;
        return true;
    }

    public bool SetLabelTxt(Text? label, string txt)
    {
        if (label != null) label.text = txt;
        return true;
    }

    public bool SetActive(string controlName, bool _visible)
    {
        var go = FindControl(controlName);
        if (go == null) return false;
        go.SetActive(_visible);
        return true;
    }

    public bool UIObjectOnOff(string controlName, bool onOff) => SetActive(controlName, onOff);

    /// <summary>
    /// Switches the component's enabled flag, whereas the three-argument SetSpriteImg changes
    /// interactable and transition.
    /// </summary>
    public bool BtnOnOff(string controlName, bool onOff)
    {
        var go = FindControl(controlName);
        if (go == null) return false;
        var b = go.GetComponent<Button>();
        if (b != null) b.enabled = onOff;
        return true;
    }

    public bool SetParent(string controlName, RectTransform? parent)
    {
        var go = FindControl(controlName);
        var rt = go?.GetComponent<RectTransform>();
        if (go == null || rt == null || parent == null) return false;
        go.transform.SetParent(parent.transform, true);
        // Scale and anchored position are set after the move, so the control ends at scale 1 and
        // position zero under the new parent, whatever it had before.
        go.transform.localScale = Vector3.One;
        rt.anchoredPosition3D = Vector3.Zero;
        return true;
    }

    public Sprite? GetSprite(string _spriteName)
    {
        var s = AssetRegistry.Load<Sprite>(_spriteName);
        if (s == null) Log.Error($"Resource Load Fail. Resource Name = {_spriteName}");
        return s;
    }

    public bool SetSpriteImg(string controlName, string spriteName)
    {
        var go = FindControl(controlName);
        if (go == null) return true;
        var img = go.GetComponent<Image>();
        if (img == null) { Log.Error($"{controlName} OBJ do not have Component 'Image'"); return false; }
        var s = GetSprite(spriteName);
        if (s == null) return false;
        img.sprite = s;
        return true;
    }

    public bool SetSpriteImg(string controlName, string spriteName, bool enable)
    {
        bool ok = SetSpriteImg(controlName, spriteName);
        // Reads the table directly because the call above has already logged a missing name. The
        // button state is applied even when the sprite failed to load; the result reports only the
        // sprite step.
        var b = _dicControlList.TryGetValue(controlName, out var go) ? go.GetComponent<Button>() : null;
        if (b != null)
        {
            b.transition = enable ? SelectionTransition.ColorTint : SelectionTransition.None;
            b.interactable = enable;
        }
        return ok;
    }

    public bool SetSpriteFillAmount(string controlName, float _amount)
    {
        var go = FindControl(controlName);
        if (go == null) return false;
        // How the ratio shows depends on the image type: a sliced image has its right anchor
        // moved, clamped to 0..1, so 0.25 puts anchorMax.X at 0.25, while other types take the
        // ratio as fillAmount.
        UIMgr.SetRatio(go, _amount);
        return true;
    }

    public bool SetButtonAction(string _name, Action _action)
    {
        var go = FindControl(_name);
        if (go == null) return false;
        var b = go.GetComponent<Button>();
        if (b == null) { Log.Error($"{_name} OBJ do not have Component 'Button'"); return false; }
        b.enabled = true;
        // Earlier listeners go first, so setting the action again on the same button replaces it;
        // otherwise one click would run both.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(_action);
        return true;
    }

    public void ClearButtonAction(string _name)
    {
        var go = FindControl(_name);
        go?.GetComponent<Button>()?.onClick.RemoveAllListeners();
    }

    /// <summary>Points a canvas at the active camera; without a camera there is nothing to point at.</summary>
    public bool InitCanvasCamera(GameObject? _obj)
    {
        var canvas = _obj?.GetComponent<Canvas>();
        if (canvas == null) return false;
        // Exists is tested before Instance is read, so a missing camera manager ends in false with
        // the canvas untouched.
        object? cam = CameraMgr.Exists ? CameraMgr.Instance.GetActiveCamera() : null;
        if (cam == null) return false;
        canvas.worldCamera = cam;
        return true;
    }

    // ---- small helpers for the screens ----

    /// <summary>Shows or hides a node found by path; nothing when it is missing.</summary>
    protected void SetPathActive(string path, bool visible) => FindPath(path)?.gameObject.SetActive(visible);

    /// <summary>
    /// Null stands for a missing node and a missing component alike, with no log entry. The node
    /// needs no name marker, as the control table is not used.
    /// </summary>
    protected T? PathComponent<T>(string path) where T : class => FindPath(path)?.gameObject.GetComponent<T>();
}
