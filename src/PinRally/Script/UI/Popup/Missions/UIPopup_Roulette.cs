using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The daily reward wheel: eight slots of the player's league, one spin per cool-down paid by an advert. The
/// slot is drawn when the advert pays and kept with the cool-down in the profile; the wheel runs until the
/// player presses stop, then brakes onto it. The win is granted when the pop-up has closed, or on the next
/// lobby entry when the run ended mid-spin.
/// </summary>
public class UIPopup_Roulette : UIPopupBase
{
    public const float MAX_SPEED = 360f;
    public const float SLICE = 45f;
    public const float JITTER = 17.5f;
    public const float MIN_SPEED = 20f;

    public bool m_bStop;
    public bool m_bSpining;
    public bool m_bSpinChance;
    public int m_iSelectIndex;
    public int m_iFinalLeagueNumber;
    public float m_fSpeed;
    public int m_iRouletLoopSoundKey = -1;
    public GameObject? m_uArrowEffect;
    public GameObject? m_uPanelEffect;

    /// <summary>The slot drawn for the running spin and the angle it stops at (degrees, before the sign).</summary>
    public int DrawnIndex { get; private set; }
    public float StopPoint { get; private set; }

    /// <summary>The rewards granted by the closed pop-up (for the presentation and for checks).</summary>
    public RewardList? Granted { get; private set; }

    public UIPopup_Roulette() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Roulette";

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }
    private static string I(string format, int i) => string.Format(CultureInfo.InvariantCulture, format, i);

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetButtonAction("btn_Choice", btn_Choice_onClick);
        SetButtonAction("btn_Roulette_spin", btn_Stop_onClick);
        return base.RegisterControls();
    }

    public override bool OnEnter()
    {
        bool ok = base.OnEnter();
        Txt("txt_Name", UIShared.Text(900000614));
        Txt("txt_Spin", UIShared.Text(900000618));
        Txt("txt_Roulette_info", UIShared.Text(900000615));
        m_uArrowEffect = FindPath("img_BG/Roulette_Item/Common_ui_Roulette_01")?.gameObject;
        m_uPanelEffect = FindPath("img_BG/Roulette_Item/Common_ui_Roulette_02")?.gameObject;
        m_uArrowEffect?.SetActive(false);
        m_uPanelEffect?.SetActive(false);
        m_iFinalLeagueNumber = SaveUserData.GetLastLeagueNumber();
        m_bSpinChance = false;
        DrawSlots();
        SetButtons();
        SpinLook(false);
        UIShared.PlayPopupSound();
        return ok;
    }

    /// <summary>The wheel rows of a league, in table order; a row's position is its slot index.</summary>
    public static List<DailyWheelTable> GetLeagueRows(int league)
    {
        var table = KDataTableMgr.Instance.FindEx<KDailyWheelTable>();
        return table == null ? new List<DailyWheelTable>() : table.Rows.Where(r => r.m_nTourLevel == league).ToList();
    }

    /// <summary>The league's rows; a league without rows uses the first league's wheel.</summary>
    public List<DailyWheelTable> Rows() => WheelRows(m_iFinalLeagueNumber);

    private static List<DailyWheelTable> WheelRows(int league)
    {
        var rows = GetLeagueRows(league);
        return rows.Count > 0 ? rows : GetLeagueRows(1);
    }

    public void DrawSlots()
    {
        var rows = Rows();
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if ((E_ITEM_GROUP_TYPE)row.m_nItemType == E_ITEM_GROUP_TYPE.NONE) continue;
            if (_dicControlList.ContainsKey(I("img_Roulette_Item_0{0}", i))) SetSpriteImg(I("img_Roulette_Item_0{0}", i), "Prefabs/UI/Image/" + row.m_szSpriteName);
            var kind = (E_ITEM_GROUP_TYPE)row.m_nItemType;
            Txt(I("txt_Roulette_Value_0{0}", i), kind is E_ITEM_GROUP_TYPE.BOX or E_ITEM_GROUP_TYPE.ACTIVE
                ? UIShared.Text(row.m_nComponent_Local)
                : CommonData.Instance.GetLocalString(row.m_nComponent_Local, row.m_nCount));
        }
    }

    public void SetButtons()
    {
        bool possible = SaveUserData.GetRouletPossible();
        if (_dicControlList.ContainsKey("btn_Disable")) SetActive("btn_Disable", !possible);
        if (_dicControlList.ContainsKey("btn_Choice")) SetActive("btn_Choice", possible);
        if (possible) { Txt("txt_Confirm", UIShared.Text(900000616)); return; }
        var t = SaveUserData.GetRouletTime();
        Txt("txt_Disable_Name", UIShared.Text(900000619));
        Txt("txt_Disable_Time", UIShared.HoursMinutes(t));
    }

    /// <summary>Spin button looks: active while a stop may be pressed.</summary>
    private void SpinLook(bool active)
    {
        if (_dicControlList.TryGetValue("img_spin_disable", out var d) && d.GetComponent<Image>() is { } di) di.enabled = !active;
        if (_dicControlList.TryGetValue("btn_Roulette_spin", out var s) && s.GetComponent<Image>() is { } si) si.enabled = active;
    }

    public void btn_Choice_onClick()
    {
        if (m_bSpining || !SaveUserData.GetRouletPossible()) return;
        UIShared.PlayCommonButtonSound();
        UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.FREE_ROULET, E_AD_REWARD_TYPE.FREE_ROULET, 1));
    }

    /// <summary>The advert paid: the cool-down starts and the wheel spins.</summary>
    public void RewardAD()
    {
        if (m_bSpining || m_bSpinChance) return;
        m_bSpinChance = true;
        DrawnIndex = GetRewardIndex();
        SaveUserData.SetRouletPrize(m_iFinalLeagueNumber, DrawnIndex);
        SetButtons();
        SpinLook(false);
        var wheel = FindControl("img_Roulette_parts");
        if (wheel != null) wheel.transform.localRotation = Quaternion.Identity;
        m_bStop = false;
        UIMgr.Instance.StartCoroutine(Spin());
        SpinLook(true);
    }

    public void btn_Stop_onClick()
    {
        if (!m_bSpining || m_bStop) return;
        m_bStop = true;
        if (SoundMgr.Exists && m_iRouletLoopSoundKey >= 0) SoundMgr.Instance.StopSFX(m_iRouletLoopSoundKey);
        UIShared.PlaySFX(400100039);
        SpinLook(false);
    }

    /// <summary>
    /// The wheel's motion: four more turns past the stop point are always left while it runs free; after the
    /// stop press it brakes over the last 30 per cent of the distance, never slower than the creeping speed.
    /// </summary>
    public IEnumerator Spin()
    {
        var wheel = _dicControlList.TryGetValue("img_Roulette_parts", out var w) ? w : null;
        if (wheel == null || wheel.GetComponent<RectTransform>() == null) yield break;
        m_fSpeed = MAX_SPEED;
        StopPoint = GameRandom.Range(-JITTER, JITTER) + (DrawnIndex - 1) * SLICE;
        float currentPos = StopPoint + 1440f, addDis = 360f, totalHalf = currentPos * 0.3f;
        m_bSpining = true;
        m_iRouletLoopSoundKey = SoundMgr.Exists ? SoundMgr.Instance.PlaySFX(400100038) : -1;
        var euler = wheel.transform.localEulerAngles;
        while (currentPos > 0f)
        {
            if (!wheel.IsAlive) { m_bSpining = false; yield break; }
            float step = Time.deltaTime * m_fSpeed * 3f;
            euler.Z -= step;
            wheel.transform.localEulerAngles = euler;
            if (!m_bStop)
            {
                addDis -= step;
                if (addDis <= 0f) addDis += 360f;
                currentPos = StopPoint + 1440f + addDis;
                totalHalf = currentPos * 0.3f;
            }
            else
            {
                currentPos -= step;
                if (currentPos <= totalHalf) m_fSpeed = MathF.Max(MIN_SPEED, MAX_SPEED * currentPos / totalHalf);
            }
            yield return null;
        }
        m_uArrowEffect?.SetActive(true);
        float wait = m_uArrowEffect != null && EffectMgr.Exists ? EffectMgr.Instance.GetParticleSystemDuration(m_uArrowEffect, EffectLoopType.ONESHOT) : 0f;
        if (m_uPanelEffect != null && _dicControlList.TryGetValue(I("img_Roulette_Item_0{0}", DrawnIndex), out var item))
        {
            m_uPanelEffect.SetActive(true);
            m_uPanelEffect.transform.position = item.transform.position;
        }
        UIShared.PlaySFX(400100018);
        yield return new WaitForSeconds(wait + 0.5f);
        m_uArrowEffect?.SetActive(false);
        m_uPanelEffect?.SetActive(false);
        m_bSpining = false;
        SaveUserData.SetRouletTime();
        m_iSelectIndex = DrawnIndex;
        Close(400100015);
    }

    /// <summary>
    /// The weighted draw: a roll below slot 0's range; rows of weight 0 or past 999999 are skipped; the first
    /// running sum at or above the roll wins. 0 when none reaches it.
    /// </summary>
    public int GetRewardIndex() => GetRewardIndex(Rows(), r => GameRandom.Range(0, r));

    public static int GetRewardIndex(IReadOnlyList<DailyWheelTable> rows, Func<int, int> roll)
    {
        if (rows.Count == 0) return 0;
        int r = roll(Math.Max(1, rows[0].m_nPercent));
        long sum = 0;
        for (int i = 0; i < rows.Count; i++)
        {
            int w = rows[i].m_nPercent;
            if (w == 0 || w > 999999) continue;
            sum += w;
            if (sum >= r) return i;
        }
        return 0;
    }

    public override void Close(int sound)
    {
        if (m_bSpining) return;
        base.Close(sound);
    }

    public override void AniEventClose()
    {
        base.AniEventClose();
        m_iSelectIndex = 0;
        Granted = GrantPendingPrize();
    }

    /// <summary>
    /// Grants and presents the prize of a paid spin not yet granted (closed normally, or cut off by the
    /// end of the run): null when none waits or its slot wins nothing.
    /// </summary>
    public static RewardList? GrantPendingPrize()
    {
        var (league, won) = SaveUserData.TakeRouletPrize();
        var rows = WheelRows(league);
        if (won <= 0 || won >= rows.Count) return null;
        var row = rows[won];
        var kind = (E_ITEM_GROUP_TYPE)row.m_nItemType;
        if (kind == E_ITEM_GROUP_TYPE.NONE) return null;
        var granted = kind == E_ITEM_GROUP_TYPE.BOX
            ? new RewardList(new ProbabilityItemBox(row.m_nReward), false)
            : new RewardList(new List<ItemTypeValue> { new(kind, row.m_nReward, row.m_nCount) });
        PopupRewards.Present(granted);
        return granted;
    }

    public override void OnLeave()
    {
        UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateRouletNotic();
        base.OnLeave();
    }
}
