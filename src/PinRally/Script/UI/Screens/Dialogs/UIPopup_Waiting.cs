using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The waiting spinner, shown apart from the pop-up stack while the game waits on a service, with a line of words when there are any.</summary>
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

    /// <summary>Words under the spinner ("Reconnecting… 12 s"); none hides the line.</summary>
    public void SetMessage(string? words)
    {
        var plate = FindPath("Message");
        if (plate == null) return;
        if (plate.Find("txt_Message")?.gameObject.GetComponent<Text>() is { } text) text.text = words ?? "";
        plate.gameObject.SetActive(!string.IsNullOrEmpty(words));
    }

    public bool HasMessage => FindPath("Message")?.gameObject.activeSelf == true;

    public string Message => FindPath("Message/txt_Message")?.gameObject.GetComponent<Text>()?.text ?? "";
}
