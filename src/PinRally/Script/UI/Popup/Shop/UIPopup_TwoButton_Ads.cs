/*
 * Offers an advert in exchange for stamina while the day's charges last. InitAD writes the texts
 * and wires the buttons; OnEnter does not call it, so whoever opens the window must. It compares
 * the charges used with the daily limit and either lets the right button request the advert or
 * disables it. AniEventClose finally runs the callback stored by SetEndEvent.
 */
using System.Globalization;
using System.Numerics;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The offer of stamina for a rewarded advert, with the day's remaining charges.</summary>
public class UIPopup_TwoButton_Ads : UIPopupBase
{
    /// <summary>
    /// Not tied to the right button: AniEventClose invokes it without checking what closed the
    /// window. Null means nothing to run.
    /// </summary>
    public Action? m_uRightEndEvent;

    public UIPopup_TwoButton_Ads() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_TwoButton_Ads";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    private void Txt(string name, string text) { if (_dicControlList.ContainsKey(name)) SetTextValue(name, text); }

    public void InitAD()
    {
        Play("show");
        int L = UIShared.SystemValue(E_SYSTEM.DAILY_STAMINA_CHARGE_COUNT);
        // Charges already used; missing stamina data counts as none used.
        int U = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)?.m_iChargeCount ?? 0;
        Txt("txt_TitleName", UIShared.Text(900000194));
        Txt("txt_Desc", UIShared.Text(U < L ? 900000012 : 900000196));
        Txt("txt_Left_Name", UIShared.Text(900000011));
        if (_dicControlList.TryGetValue("txt_Right_Name", out var rn))
        {
            var rt = rn.GetComponent<RectTransform>();
            if (rt != null) rt.anchoredPosition3D = new Vector3(25f, 0f, 0f);
            SetTextValue("txt_Right_Name", UIShared.Text(900000122));
        }
        if (_dicControlList.ContainsKey("img_Icon")) SetSpriteImg("img_Icon", "Prefabs/UI/Image/icon_video");
        // Shows what is left, not what is used: a limit of 5 with 2 used reads "3/5".
        Txt("txt_SubDesc", string.Format(CultureInfo.InvariantCulture, "{0} {1}/{2}", UIShared.Text(900000195), L - U, L));
        if (_dicControlList.ContainsKey("btn_Left"))
            SetButtonAction("btn_Left", () => { Close(400100015); UIShared.PlaySFX(400100006); });
        // The left button is wired by now, so a layout without a right button can still be closed.
        if (!_dicControlList.TryGetValue("btn_Right", out var right)) return;
        var btn = right.GetComponent<Button>();
        if (U < L)
        {
            var rt = right.GetComponent<RectTransform>();
            if (rt != null) rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 200f);
            SetButtonAction("btn_Right", () =>
            {
                UIShared.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, new StructAD(AD_VIEW_TYPE.GACHA, E_AD_REWARD_TYPE.STAMINA, 1));
                Close(400100015);
                UIShared.PlaySFX(400100005);
            });
        }
        else if (btn != null)
        {
            // At the limit the old listeners are removed as well as the button disabled, so no
            // earlier action stays attached.
            btn.onClick.RemoveAllListeners();
            btn.enabled = false;
            var img = right.GetComponent<Image>();
            var s = UIMgr.Instance.LoadUI("bnt_disable");
            if (img != null && s != null) img.sprite = s;
        }
    }

    public void SetEndEvent(Action? _action) => m_uRightEndEvent = _action;

    public override void AniEventClose()
    {
        // The base handling runs first, so the callback starts only after it has returned.
        base.AniEventClose();
        m_uRightEndEvent?.Invoke();
    }
}
