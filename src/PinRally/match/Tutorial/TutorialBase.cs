using System.Numerics;
using PinRally.Engine.Assets;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Runs one step of a guided tutorial: the tutorial table's rows of one (type, step), shown one at a time as a
/// guide layout with its text under a root interface object, each waiting for one kind of player action.
/// </summary>
public class TutorialBase
{
    public enum E_TOUCH_EVENT { TOUCH = 0, AREA_TOUCH = 1, ANIMATION = 2, ANIMATION_TOUCH = 3, WAIT = 4, DRAG_VERTICAL = 5, DRAG_HORIZONTAL = 6, PASS = 7 }
    public enum E_TUTORIAL_RESULT { NONE = 0, DOWN = 1, NEXT = 2, BACK = 3, WAIT = 4 }

    public const string LAYOUT_PATH = "Prefabs/UI/Tutorial/{0}";
    /// <summary>Pixels a drag must cover before it counts.</summary>
    public const float DRAG_DISTANCE = 50f;
    /// <summary>Seconds a WAIT row holds.</summary>
    public const float WAIT_TIME = 1f;

    public int m_iCurrentNumber;
    public int m_iCurrentStep;
    public int m_iBackStep;
    public E_TUTORIAL m_eCurrentTutorialType;
    public Dictionary<int, TutorialTable> dic_TutorialData = new();
    public float m_fWaitTime;
    public bool m_bFinish;
    public bool m_bMouseDown, m_bDragOn;
    public Vector3 m_vMouseStartPosition;
    public Transform? m_uRoot;
    /// <summary>Where pointed-at objects are looked up (the root unless changed).</summary>
    public Transform? m_uSelectRoot;
    public GameObject? m_uTutorialObject;
    /// <summary>The loaded guide layout's path (the asset kept beside its instance).</summary>
    public string? m_sTutorialAsset;
    public RectTransform? m_uTouchRect;
    public UIAnimator? m_uAnimator;

    public int CurrentStep => m_iCurrentStep;

    /// <summary>The row in force, or none.</summary>
    public TutorialTable? CurrentRow => dic_TutorialData.TryGetValue(m_iCurrentNumber, out var r) ? r : null;

    public virtual void Initialize(Transform? root, E_TUTORIAL type, int step)
    {
        m_uRoot = root;
        m_uSelectRoot = root;
        m_eCurrentTutorialType = type;
        m_iCurrentStep = step;
        m_iCurrentNumber = 0;
        m_bFinish = false;
        dic_TutorialData = GetTutorialData(type, step);
        PreStepUISetting();
    }

    /// <summary>Every row of that type and step, keyed by its number; empty when the table is not loaded.</summary>
    public static Dictionary<int, TutorialTable> GetTutorialData(E_TUTORIAL type, int step)
    {
        var map = new Dictionary<int, TutorialTable>();
        var table = KDataTableMgr.Instance.FindEx<KTutorialTable>();
        if (table == null) return map;
        foreach (var row in table.Rows)
        {
            if (row.m_nType != (int)type || row.m_nStep != step) continue;
            // A repeated number keeps its first row; the table is expected to hold each number once.
            if (!map.TryAdd(row.m_nNumber, row))
                Log.Warning($"[TutorialBase] Repeated tutorial row number {row.m_nNumber} (type {(int)type}, step {step}); row {row.m_nindex} ignored");
        }
        return map;
    }

    public virtual void Update()
    {
        if (OnTouch() != E_TUTORIAL_RESULT.NONE) PreStepUISetting();
    }

    public E_TUTORIAL_RESULT OnTouch()
    {
        var row = CurrentRow;
        if (row == null) return E_TUTORIAL_RESULT.NONE;
        switch ((E_TOUCH_EVENT)row.m_nOnTouch)
        {
            case E_TOUCH_EVENT.TOUCH:
                return Input.GetMouseButtonUp(0) ? E_TUTORIAL_RESULT.NEXT : E_TUTORIAL_RESULT.NONE;
            case E_TOUCH_EVENT.AREA_TOUCH:
                return Input.GetMouseButtonDown(0) && PointerInTouchRect() ? E_TUTORIAL_RESULT.NEXT : E_TUTORIAL_RESULT.NONE;
            case E_TOUCH_EVENT.ANIMATION:
                return AnimationDone() ? E_TUTORIAL_RESULT.NEXT : E_TUTORIAL_RESULT.NONE;
            case E_TOUCH_EVENT.ANIMATION_TOUCH:
                return Input.GetMouseButtonDown(0) ? E_TUTORIAL_RESULT.NEXT : E_TUTORIAL_RESULT.NONE;
            case E_TOUCH_EVENT.WAIT:
                m_fWaitTime += Time.deltaTime;
                return m_fWaitTime >= WAIT_TIME - 1e-4f ? E_TUTORIAL_RESULT.NEXT : E_TUTORIAL_RESULT.NONE;
            case E_TOUCH_EVENT.DRAG_VERTICAL:
                return CheckDrag(E_TOUCH_EVENT.DRAG_VERTICAL);
            case E_TOUCH_EVENT.DRAG_HORIZONTAL:
                return CheckDrag(E_TOUCH_EVENT.DRAG_HORIZONTAL);
            case E_TOUCH_EVENT.PASS:
                return E_TUTORIAL_RESULT.NEXT;
        }
        return E_TUTORIAL_RESULT.NONE;
    }

    private bool PointerInTouchRect()
    {
        if (m_uTouchRect == null || !m_uTouchRect.IsAlive) return false;
        return m_uTouchRect.ContainsCanvasPoint(UISystem.ScreenToCanvas(Input.PointerPosition));
    }

    private bool AnimationDone()
    {
        if (m_uAnimator == null || !m_uAnimator.IsAlive) return false;
        string? state = m_uAnimator.CurrentState;
        if (state == null) return true;
        return m_uAnimator.Clips.TryGetValue(state, out var clip) && m_uAnimator.CurrentTime >= clip.length;
    }

    /// <summary>
    /// Drag tracking along one axis: NEXT while the pointer is 50 pixels or more from where it went down, BACK
    /// once when it comes back under that after having been there, NONE otherwise and in the release frame.
    /// </summary>
    public E_TUTORIAL_RESULT CheckDrag(E_TOUCH_EVENT drag)
    {
        if (Input.GetMouseButtonDown(0))
        {
            m_vMouseStartPosition = Input.mousePosition;
            m_bMouseDown = true;
        }
        if (Input.GetMouseButtonUp(0))
        {
            m_vMouseStartPosition = Vector3.Zero;
            m_bMouseDown = false;
            return E_TUTORIAL_RESULT.NONE;
        }
        if (!m_bMouseDown) return E_TUTORIAL_RESULT.NONE;
        float d = MathF.Abs(GetMouseDistance(drag));
        if (d >= DRAG_DISTANCE)
        {
            m_bDragOn = true;
            return E_TUTORIAL_RESULT.NEXT;
        }
        if (m_bDragOn)
        {
            m_bDragOn = false;
            return E_TUTORIAL_RESULT.BACK;
        }
        return E_TUTORIAL_RESULT.NONE;
    }

    /// <summary>Signed start - pointer along the drag's axis, in pixels.</summary>
    public float GetMouseDistance(E_TOUCH_EVENT drag)
    {
        var p = Input.mousePosition;
        return drag == E_TOUCH_EVENT.DRAG_HORIZONTAL ? m_vMouseStartPosition.X - p.X : m_vMouseStartPosition.Y - p.Y;
    }

    /// <summary>Forgets a drag in progress (the runner calls it when it steps back).</summary>
    public void ResetDrag()
    {
        m_bMouseDown = false;
        m_bDragOn = false;
        m_vMouseStartPosition = Vector3.Zero;
    }

    /// <summary>True once every row of the step has passed; the step is then saved as done, once.</summary>
    public virtual bool IsFinish()
    {
        if (m_bFinish) return true;
        // A number with no row ends the step too, so a gap in the table cannot hold the player forever.
        if (dic_TutorialData.Count >= m_iCurrentNumber && CurrentRow != null) return false;
        m_bFinish = true;
        SaveUserData.SaveTutorialStep(m_iCurrentStep);
        return true;
    }

    /// <summary>Moves to the next row and shows it; past the last row nothing is shown (the step is over).</summary>
    public virtual void PreStepUISetting()
    {
        m_iCurrentNumber++;
        var row = CurrentRow;
        if (row == null) return;
        m_fWaitTime = 0f;
        CreateTutorialObject(row.m_szCreateObjectName, row.m_szSelectObjectName);
        m_iBackStep = row.m_nBack;
        UpdateDesc(row.m_nDesc);
    }

    public void CreateTutorialObject(string layoutName, string selectName)
    {
        DestroyTutorialObject();
        m_uTouchRect = null;
        m_uAnimator = null;
        string path = string.Format(LAYOUT_PATH, layoutName);
        if (string.IsNullOrEmpty(layoutName) || !AssetRegistry.HasTemplate(path)) return;
        var inst = AssetRegistry.Instantiate(path);
        if (inst == null) return;
        m_sTutorialAsset = path;
        m_uTutorialObject = inst;
        inst.transform.SetParent(m_uRoot, false);
        inst.transform.localScale = Vector3.One;
        if (inst.GetComponent<RectTransform>() is { } rt)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.anchoredPosition = Vector2.Zero;
            rt.offsetMin = Vector2.Zero;
            rt.offsetMax = Vector2.Zero;
        }
        var row = CurrentRow;
        if (string.IsNullOrEmpty(selectName))
        {
            inst.transform.Find("TouchArea")?.gameObject.SetActive(false);
            return;
        }
        var kind = (E_TOUCH_EVENT)(row?.m_nOnTouch ?? 0);
        // A tap row that names an object marks it (the row still passes on any tap): its words point at
        // something the player is to use next.
        if (kind is E_TOUCH_EVENT.AREA_TOUCH or E_TOUCH_EVENT.TOUCH)
        {
            var target = FindSelectObject(selectName);
            if (target != null) CreateTouchArea(inst.transform, target);
        }
        else if (kind is E_TOUCH_EVENT.ANIMATION or E_TOUCH_EVENT.ANIMATION_TOUCH)
            UpdateAnimator(inst.transform, selectName, row?.m_szAnimationName ?? "");
    }

    private Transform? FindSelectObject(string name)
    {
        var root = m_uSelectRoot ?? m_uRoot;
        if (root == null) return null;
        return root.Find(name) ?? FindDeep(root, name);
    }

    private static Transform? FindDeep(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            if (c.gameObject.name == name) return c;
            var f = FindDeep(c, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>The layout's "TouchArea" takes the pointed-at object's place and size; presses are tested against it.</summary>
    public void CreateTouchArea(Transform layout, Transform touchObject)
    {
        var area = layout.Find("TouchArea");
        var rt = area?.gameObject.GetComponent<RectTransform>();
        if (area == null || rt == null) return;
        area.position = touchObject.position;
        if (touchObject.gameObject.GetComponent<RectTransform>() is { } src)
        {
            var size = src.rect.size;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
            // Same place in canvas space: its centre goes over the pointed-at object's centre.
            var c = UISystem.ScreenToCanvas(src.ScreenCenter());
            var mine = UISystem.ScreenToCanvas(rt.ScreenCenter());
            rt.anchoredPosition += c - mine;
        }
        m_uTouchRect = rt;
    }

    public void UpdateAnimator(Transform layout, string select, string animationName)
    {
        var child = layout.Find(select);
        var an = child?.gameObject.GetComponent<UIAnimator>() ?? child?.gameObject.GetComponentInChildren<UIAnimator>();
        if (an == null) return;
        m_uAnimator = an;
        if (!string.IsNullOrEmpty(animationName)) an.Play(animationName);
    }

    /// <summary>The layout's first text shows the local text of that id.</summary>
    public void UpdateDesc(int localID)
    {
        var text = m_uTutorialObject?.GetComponentInChildren<Text>();
        if (text == null) return;
        text.text = CommonData.Instance.GetLocalString(localID);
    }

    /// <summary>The next step of the same tutorial; its first row is in force without being shown.</summary>
    public virtual bool NextStep()
    {
        m_bFinish = false;
        m_iCurrentNumber = 1;
        m_iCurrentStep++;
        dic_TutorialData = GetTutorialData(m_eCurrentTutorialType, m_iCurrentStep);
        return dic_TutorialData.Count > 0;
    }

    /// <summary>Goes back m_nBack rows from the row in force and shows that row.</summary>
    public void BackStep()
    {
        // Never further back than the first row.
        m_iCurrentNumber = Math.Max(0, m_iCurrentNumber - (m_iBackStep + 1));
        PreStepUISetting();
    }

    public void ChangeSelectObjectRoot(Transform? obj) => m_uSelectRoot = obj;

    public void Destroy()
    {
        dic_TutorialData.Clear();
        m_uTouchRect = null;
        m_sTutorialAsset = null;
        DestroyTutorialObject();
    }

    private void DestroyTutorialObject()
    {
        if (m_uTutorialObject != null && m_uTutorialObject.IsAlive)
        {
            m_uTutorialObject.transform.SetParent(null, false);
            GameObject.Destroy(m_uTutorialObject);
        }
        m_uTutorialObject = null;
    }

    /// <summary>The lobby runner runs a row's event here.</summary>
    public virtual void ExcuteEventFunc() { }
}
