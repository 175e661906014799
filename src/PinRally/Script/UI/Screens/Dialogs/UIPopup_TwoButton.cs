namespace PinRally;

/// <summary>
/// The two-button question. The right button's end event runs once the dialog has gone (unless the left
/// button closed it); its own leave action runs however the dialog is removed.
/// </summary>
public class UIPopup_TwoButton : UIPopupBase
{
    public bool m_bLeft;
    public Action? m_uRightEndEvent;
    /// <summary>The dialog's own leave action (apart from the base's back-key action of the same name).</summary>
    public new Action? m_uEscapeAction;

    public UIPopup_TwoButton() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_TwoButton";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    private Engine.UI.Button? Btn(string path) => PathComponent<Engine.UI.Button>(path);
    private void SetPathText(string path, string text) { var t = PathComponent<Engine.UI.Text>(path); if (t != null) t.text = text; }

    /// <summary>The question with a cancel button on the left; the right action must close the dialog itself.</summary>
    public void InitNoticWindow(string _titleName, string _desc, string _rightName, Action? _rightAction)
    {
        Play("show");
        SetPathText("Img_BG/txt_Desc", _desc);
        SetPathText("Img_BG/txt_TitleName", _titleName);
        SetPathText("Img_BG/btn_Left/txt_Left_Name", UIShared.Text(900000011));
        SetPathText("Img_BG/btn_Right/txt_Right_Name", _rightName);
        Btn("Img_BG/btn_Left")?.onClick.AddListener(btn_Left_onClick);
        if (_rightAction != null) Btn("Img_BG/btn_Right")?.onClick.AddListener(_rightAction);
    }

    /// <summary>The free form: both buttons run the caller's actions; neither closes the dialog on its own.</summary>
    public void InitNoticWindow(string _title, string _desc, string _leftButton, string _rightButton, Action? _leftAction, Action? _rightAction)
    {
        Play("show");
        SetPathText("Img_BG/txt_Desc", _desc);
        SetPathText("Img_BG/txt_TitleName", _title);
        SetPathText("Img_BG/btn_Right/txt_Right_Name", _rightButton);
        SetPathText("Img_BG/btn_Left/txt_Left_Name", _leftButton);
        if (_leftAction != null) Btn("Img_BG/btn_Left")?.onClick.AddListener(_leftAction);
        if (_rightAction != null) Btn("Img_BG/btn_Right")?.onClick.AddListener(_rightAction);
    }

    public void btn_Left_onClick()
    {
        Close(400100015);
        UIShared.PlaySFX(400100006);
        m_bLeft = true;
    }

    public void SetEndEvent(Action? _action) => m_uRightEndEvent = _action;
    public void SetEscapeAction(Action? _action) => m_uEscapeAction = _action;
    public void ClearEscapeAction() => m_uEscapeAction = null;

    public override void OnLeave()
    {
        m_uEscapeAction?.Invoke();
        base.OnLeave();
    }

    public override void AniEventClose()
    {
        base.AniEventClose();
        if (m_uRightEndEvent != null && !m_bLeft) m_uRightEndEvent();
    }
}
