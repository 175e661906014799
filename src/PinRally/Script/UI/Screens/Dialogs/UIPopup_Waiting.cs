using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The waiting spinner, shown apart from the pop-up stack while the game waits on a service.</summary>
public class UIPopup_Waiting : UIPopupBase
{
    public RectTransform? m_uWaitIcon;

    public UIPopup_Waiting() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Waiting";

    public override bool OnEnter()
    {
        m_uWaitIcon = PathComponent<RectTransform>("img_Icon");
        m_bEndPopAni = true;
        UIMgr.LobbyEffectHook?.Invoke(false);
        InitializeUI();
        return RegisterControls();
    }

    public override void OnUpdate() { }
}
