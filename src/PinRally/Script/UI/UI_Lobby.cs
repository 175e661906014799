/*
 * Fills the lobby's currency and stamina texts from the saved user data and turns a press of the
 * play button into a scene event. The texts are written only when an Update method runs, so after
 * a balance changes the matching method must be called again. A missing save record is shown as
 * zero.
 */
using System.Globalization;

namespace PinRally;

/// <summary>The lobby screen: the player's gold, gems and stamina, and the play button.</summary>
public class UI_Lobby : UIBase
{
    public UI_Lobby() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Lobby";

    public override bool InitializeUI()
    {
        UpdateGameMoney();
        UpdateJewel();
        UpdateStamina();
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        if (_dicControlList.ContainsKey("btn_Play"))
            SetButtonAction("btn_Play", () => { UIShared.PlayCommonButtonSound(); UIShared.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY); });
        return base.RegisterControls();
    }

    private void Amount(string control, int value)
    {
        // The pattern groups thousands and still prints a zero: 1234567 gives "1,234,567" and 0
        // gives "0". The invariant culture keeps the comma whatever the device's language.
        if (_dicControlList.ContainsKey(control)) SetTextValue(control, value.ToString("#,0", CultureInfo.InvariantCulture));
    }

    public void UpdateGameMoney() => Amount("txt_Gold", SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)?.m_iGameMoney ?? 0);
    public void UpdateJewel() => Amount("txt_Gem", SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)?.m_iJewel ?? 0);

    public void UpdateStamina()
    {
        if (!_dicControlList.ContainsKey("txt_Stamina")) return;
        int now = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)?.m_iStamina ?? 0;
        // With 3 stamina and a maximum of 5 the text reads "3/5".
        SetTextValue("txt_Stamina", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", now, CommonData.Instance.MAX_STAMINA));
    }

    /// <summary>Shows or hides the attention effects (hidden while a pop-up stands in front).</summary>
    public void VisibleEffect(bool visible) => SetPathActive("Effects", visible);
}
