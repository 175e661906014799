/*
 * Asks whether to quit and acts on the answer. InitializeUI labels the two buttons and the
 * question, and RegisterControls gives each button its action: OK asks the application to quit,
 * Cancel closes the dialog and sends a BACK scene event. Controls absent from the layout are
 * skipped.
 */
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The quit question the back key opens in the lobby.</summary>
public class UIPopup_Quit : UIPopupBase
{
    // The quit question stays up over whatever the game does meanwhile, until it is answered.
    public UIPopup_Quit() { _lastDepth = -99; m_bStaysUp = true; }
    public override string UIID => ClassPrefix + "UIPopup_Quit";

    public override bool OnEnter()
    {
        PinRally.Engine.Core.Log.Info("UIPopup_Quit - asking whether to quit");
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        SetChildText("btn_OK", UIShared.Text(900000017));
        SetChildText("btn_Cancel", UIShared.Text(900000011));
        if (_dicControlList.ContainsKey("txt_Desc")) SetTextValue("txt_Desc", UIShared.Text(900000170));
        return base.InitializeUI();
    }

    /// <summary>
    /// The label is looked up among the button's children, inactive ones included (the true
    /// argument), so it needs no control name of its own.
    /// </summary>
    private void SetChildText(string button, string text)
    {
        if (!_dicControlList.TryGetValue(button, out var go)) return;
        var t = go.GetComponentInChildren<Text>(true);
        if (t != null) t.text = text;
    }

    public override bool RegisterControls()
    {
        if (_dicControlList.ContainsKey("btn_OK"))
            SetButtonAction("btn_OK", () => { Application.Quit(); UIShared.PlayCommonButtonSound(); Close(400100015); });
        // Close comes before the BACK event, so whatever handles the event runs after this dialog
        // has been told to close.
        if (_dicControlList.ContainsKey("btn_Cancel"))
            SetButtonAction("btn_Cancel", () => { Close(400100015); UIShared.SendSceneEvent(SceneMsgID.BACK); UIShared.PlayCommonButtonSound(); });
        return base.RegisterControls();
    }
}
