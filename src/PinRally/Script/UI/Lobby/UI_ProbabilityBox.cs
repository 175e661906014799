using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The view of one league-box slot on the home page: empty, locked (a box not opening), opening (a
/// countdown runs) or ready. A value copied freely; the lasting state is the box it refers to. Children
/// the slot's layout lacks are skipped.
/// </summary>
public struct UI_ProbabilityBox
{
    public ProbabilityItemBox? m_cBox { get; private set; }
    public bool m_bLock;
    public GameObject? m_uGameObject;
    public int m_iIndex;

    /// <summary>An empty slot (number 1 to 4).</summary>
    public UI_ProbabilityBox(int index, GameObject? root)
    {
        m_cBox = null;
        m_bLock = true;
        m_uGameObject = root;
        m_iIndex = index;
    }

    /// <summary>A slot holding a box: locked unless the box is opening.</summary>
    public UI_ProbabilityBox(ProbabilityItemBox box, GameObject? root, int index)
    {
        m_cBox = box;
        m_bLock = !box.m_bOpen;
        m_uGameObject = root;
        m_iIndex = index;
    }

    private readonly string N(string format) => string.Format(CultureInfo.InvariantCulture, format, m_iIndex, m_iIndex);

    private readonly GameObject? Child(string path) =>
        m_uGameObject != null && m_uGameObject.IsAlive ? m_uGameObject.transform.Find(path)?.gameObject : null;

    private readonly void Show(string path, bool visible) => Child(path)?.SetActive(visible);

    /// <summary>The gem price at the left of the open row; while it shows, the row's words keep to its right.</summary>
    private readonly void ShowOpenPrice(bool shown)
    {
        Show(N("Open/img_Gold_Icon_0{0}"), shown);
        if (Child(N("Open/txt_Open_Name_0{0}"))?.GetComponent<RectTransform>() is { } rt)
            rt.offsetMin = new Vector2(shown ? OPEN_PRICE_WIDTH : 0f, rt.offsetMin.Y);
    }

    /// <summary>Canvas units the gem mark and its price take at the left of the open row.</summary>
    private const float OPEN_PRICE_WIDTH = 60f;

    private readonly void Write(string path, string text)
    {
        var t = Child(path)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    public void Reset()
    {
        m_cBox = null;
        m_bLock = true;
        Empty();
    }

    public readonly void Empty()
    {
        foreach (var p in new[] { "img_Lock_Back_0{0}", "img_TimerBox_0{0}", "img_Box_Back_0{0}", "img_Box_Icon_0{0}", "Open" }) Show(N(p), false);
        Show(N("txt_BoxSlotName_0{0}"), true);
        Write(N("txt_BoxSlotName_0{0}"), UIShared.Text(900000042));
    }

    /// <summary>Draws the slot from its box's state.</summary>
    public readonly void UpdateBoxSlot()
    {
        if (m_cBox == null) { Empty(); return; }
        Show(N("img_Box_Icon_0{0}"), true);
        var icon = Child(N("img_Box_Icon_0{0}"))?.GetComponent<Image>();
        if (icon != null && UIMgr.Instance.LoadUI(m_cBox.m_sSpriteName) is { } s) icon.sprite = s;
        Show(N("txt_BoxSlotName_0{0}"), false);
        if (m_cBox.m_bCompleteOpen) { UpdateCompleteState(); return; }
        UpdateLockState();
        UpdateTimeState();
        UpdateOpenMessage();
    }

    public readonly void UpdateLockState()
    {
        Show(N("img_Lock_Back_0{0}"), m_bLock);
        Write(N("img_Lock_Back_0{0}/txt_Lock_0{0}"), UIShared.Text(900000108));
    }

    public readonly void UpdateTimeState() => Show(N("img_TimerBox_0{0}"), m_cBox != null && m_cBox.m_bOpen);

    public readonly void UpdateOpenMessage()
    {
        if (m_cBox == null || m_bLock) { Show("Open", false); return; }
        Show("Open", true);
        ShowOpenPrice(true);
        Write(N("Open/img_Gold_Icon_0{0}/txt_Gold_Price_0{1}"), m_cBox.m_iOpenGold.ToString(CultureInfo.InvariantCulture));
        Write(N("Open/txt_Open_Name_0{0}"), UIShared.Text(900000113));
    }

    public readonly void UpdateCompleteState()
    {
        Show(N("img_TimerBox_0{0}"), false);
        Show("Open", true);
        Write(N("Open/txt_Open_Name_0{0}"), UIShared.Text(900000114));
        ShowOpenPrice(false);
        Show(N("img_Lock_Back_0{0}"), false);
        Show(N("img_Box_Back_0{0}"), true);
    }

    /// <summary>The countdown (hours and minutes) and the open-now price.</summary>
    public readonly void UpdateTime(TimeSpan remain)
    {
        if (m_uGameObject == null || !m_uGameObject.IsAlive) return;
        Write(N("img_TimerBox_0{0}/txt_BoxSlot_0{1}_Time"), UIShared.HoursMinutes(remain));
        Write(N("Open/img_Gold_Icon_0{0}/txt_Gold_Price_0{1}"), GetOpenGold().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Opening time left: start + opening minutes - now - the minutes the watched adverts took off. Negative once up.</summary>
    public readonly TimeSpan GetRemainTime() => RemainTime(m_cBox);

    public static TimeSpan RemainTime(ProbabilityItemBox? box)
    {
        if (box == null) return TimeSpan.Zero;
        DateTime end = GameClock.FromTicks(box.m_lOpenStartTime).AddMinutes(box.m_iOpneTime);
        return end - GameClock.UtcNow - TimeSpan.FromMinutes((double)box.m_iSkipCount * Util.GetSystemValue(E_SYSTEM.BOX_OPEN_AD));
    }

    /// <summary>Gems to finish now: the minutes left over the discount rate, rounded up, while time is left; else the box's price.</summary>
    public readonly int GetOpenGold() => OpenGold(m_cBox);

    public static int OpenGold(ProbabilityItemBox? box)
    {
        if (box == null) return 0;
        var remain = RemainTime(box);
        int discount = Util.GetSystemValue(E_SYSTEM.OPEN_TIME_DISCOUNT);
        if (remain.TotalSeconds > 0 && discount > 0) return (int)MathF.Ceiling((float)remain.TotalMinutes / discount);
        return box.m_iOpenGold;
    }

    /// <summary>Starts the opening; a first-user free opening makes the box ready at once.</summary>
    public void Open(int index)
    {
        if (m_cBox == null) return;
        m_cBox.Open(index);
        m_bLock = !m_cBox.m_bOpen;
        UpdateTimeState();
        UpdateLockState();
        UpdateOpenMessage();
        if (SaveUserData.IsBoxFreeOpen())
        {
            SaveUserData.AddBoxFreeOpenCount();
            m_cBox.m_bCompleteOpen = true;
            UpdateCompleteState();
        }
    }

    /// <summary>The ready look once the time is up.</summary>
    public readonly void TimeComplete()
    {
        ShowOpenPrice(false);
        Write(N("Open/txt_Open_Name_0{0}"), UIShared.Text(900000114));
        Show(N("img_TimerBox_0{0}"), false);
        Show(N("img_Box_Back_0{0}"), true);
    }
}
