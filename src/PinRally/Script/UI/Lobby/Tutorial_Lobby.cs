using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The lobby's first-visit guide: open the gear page, find the balance balls, look at the starter ball,
/// upgrade it, put it in the first slot and go home. Each finished row's lobby action runs on the frame after
/// the player finished it.
/// </summary>
public class Tutorial_Lobby : TutorialBase
{
    /// <summary>The ball the tutorial box makes.</summary>
    public const int TUTORIAL_BALL = 600201001;

    public UI_Lobby? m_cLobby;
    public UIPopup_Inventory_Item_Info? m_cItemInfoWindow;
    public bool m_bNext;
    public float m_fCurrentTime;

    public override void Initialize(Transform? root, E_TUTORIAL type, int step)
    {
        base.Initialize(root, type, step);
        m_cLobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        m_bNext = false;
        m_fCurrentTime = 0f;
    }

    public override void Update()
    {
        if (m_bNext)
        {
            m_fCurrentTime += Time.deltaTime;
            ExcuteEventFunc();
            PreStepUISetting();
            m_bNext = false;
            return;
        }
        if (OnTouch() != E_TUTORIAL_RESULT.NEXT) return;
        m_bNext = true;
        m_fCurrentTime = 0f;
        HideTextBG();
    }

    private void HideTextBG() => m_uTutorialObject?.transform.Find("TextBG")?.gameObject.SetActive(false);

    /// <summary>A starter ball that is already past level 1 needs no upgrade row.</summary>
    public override void PreStepUISetting()
    {
        if (m_iCurrentNumber == 4 && (InventoryMgr.Instance.GetItem(TUTORIAL_BALL)?.m_iLevel ?? 0) > 1) m_iCurrentNumber = 5;
        base.PreStepUISetting();
        PlaceTextBG();
        if (m_iCurrentNumber == SLOT_ROW) ShowSlot();
    }

    /// <summary>The row that puts the ball in the first slot.</summary>
    public const int SLOT_ROW = 7;

    /// <summary>Canvas units between the text box and the slot it talks about.</summary>
    public const float SLOT_GAP = 16f;

    /// <summary>
    /// "Tap to place it in your first slot": the slot is marked and the words stand clear of it, above it
    /// (below when there is no room above): in their usual place they covered it.
    /// </summary>
    private void ShowSlot()
    {
        var slot = m_cLobby?.GetEquipBall(0)?.RectTransform;
        var inst = m_uTutorialObject;
        var box = inst?.transform.Find("TextBG")?.gameObject.GetComponent<RectTransform>();
        if (slot == null || inst == null || box == null) return;
        CreateTouchArea(inst.transform, slot.transform);
        inst.transform.Find("TouchArea")?.gameObject.SetActive(true);
        var (slotLow, slotHigh) = CanvasSpan(slot);
        var (boxLow, boxHigh) = CanvasSpan(box);
        if (boxHigh < slotLow || boxLow > slotHigh) return;
        float height = boxHigh - boxLow;
        var root = inst.GetComponent<RectTransform>();
        float top = root != null ? CanvasSpan(root).High : float.MaxValue;
        // Canvas units grow upwards: above the slot when the box fits there.
        float move = slotHigh + SLOT_GAP + height <= top ? slotHigh + SLOT_GAP - boxLow : slotLow - SLOT_GAP - boxHigh;
        box.anchoredPosition += new Vector2(0f, move);
    }

    /// <summary>The lowest and highest canvas heights of a rectangle.</summary>
    private static (float Low, float High) CanvasSpan(RectTransform rt)
    {
        var r = rt.rect;
        float a = UISystem.ScreenToCanvas(rt.LocalToScreen(new Vector2(r.center.X, r.yMin))).Y;
        float b = UISystem.ScreenToCanvas(rt.LocalToScreen(new Vector2(r.center.X, r.yMax))).Y;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>
    /// While the item pop-up hosts the rows, their words stand just below its window: in the middle they would
    /// hide the Upgrade and Equip buttons the rows are about.
    /// </summary>
    private void PlaceTextBG()
    {
        var window = m_cItemInfoWindow?.UIROOT?.transform.Find("img_BG")?.gameObject.GetComponent<RectTransform>();
        var box = m_uTutorialObject?.transform.Find("TextBG")?.gameObject.GetComponent<RectTransform>();
        if (window == null || box == null) return;
        float bottom = window.anchoredPosition.Y - window.sizeDelta.Y * window.pivot.Y;
        box.anchoredPosition = new Vector2(box.anchoredPosition.X, bottom - 8f - box.sizeDelta.Y * (1f - box.pivot.Y));
    }

    /// <summary>The lobby action of the row just finished.</summary>
    public override void ExcuteEventFunc()
    {
        var lobby = m_cLobby;
        if (lobby == null) return;
        switch (m_iCurrentNumber)
        {
            case 2: lobby.btn_Equip_onClick(); break;
            case 3: lobby.GoToBallCategory(E_ITEM_CATEGORY_DETAIL.BALANCE_BALL); break;
            case 4:
                m_cItemInfoWindow = UIMgr.Instance.AddUIPopup("UIPopup_Inventory_Item_Info") as UIPopup_Inventory_Item_Info;
                if (m_cItemInfoWindow == null) break;
                m_cItemInfoWindow.Init(new InventoryItem(TUTORIAL_BALL), 0);
                // Its rows point at the pop-up's own buttons and stand in front of it.
                SetRoot(m_cItemInfoWindow.UIROOT?.transform);
                break;
            case 5: m_cItemInfoWindow?.btn_Upgrade_onClick(); break;
            case 6:
                m_cItemInfoWindow?.btn_Equip_onClick();
                m_cItemInfoWindow = null;
                SetRoot(lobby.UIROOT?.transform.Find("Canvas"));
                break;
            case 7: lobby.GetEquipBall(0)?.OnClick_Equip_Ball(); break;
            case 8: lobby.btn_Home_onClick(); break;
            case 10: CommonData.Instance.m_bTutorialMulti = true; break;
        }
    }

    private void SetRoot(Transform? root)
    {
        if (root == null) return;
        m_uRoot = root;
        ChangeSelectObjectRoot(root);
    }
}
