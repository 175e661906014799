namespace PinRally;

/// <summary>The lobby screen: the player's goods and the play button.</summary>
public class UI_Lobby : UIBase
{
    public UI_Lobby() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Lobby";

    public override bool RegisterControls()
    {
        if (_dicControlList.ContainsKey("btn_Play"))
            SetButtonAction("btn_Play", () => { UIShared.PlayCommonButtonSound(); UIShared.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY); });
        return base.RegisterControls();
    }

    /// <summary>Shows or hides the attention effects (hidden while a pop-up stands in front).</summary>
    public void VisibleEffect(bool visible) => SetPathActive("Effects", visible);
}
