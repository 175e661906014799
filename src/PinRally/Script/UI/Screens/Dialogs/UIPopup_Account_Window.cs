using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The desktop's account window: a user name and a password, then "Sign in" or "Create account" (only the
/// latter when a guest links their progress). The answer goes to the sign-in once, also when the window is
/// closed (by its close button or the back key), which backs out.
/// </summary>
public class UIPopup_Account_Window : UIPopupBase
{
    private Action<AccountCredentials?>? _answer;
    private bool _linkOnly;

    public UIPopup_Account_Window() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Account_Window";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_SignIn", () => Submit(false));
        SetButtonAction("btn_Create", () => Submit(true));
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); Close(400100015); });
        return base.RegisterControls();
    }

    public void InitWindow(bool linkOnly, Action<AccountCredentials?> answer)
    {
        _answer = answer;
        _linkOnly = linkOnly;
        var c = CommonData.Instance;
        SetText("txt_Title_Name", c.GetLocalString(900009701));
        SetText("txt_UserName", c.GetLocalString(900009702));
        SetText("txt_Password", c.GetLocalString(900009703));
        SetText("txt_SignIn", c.GetLocalString(900009704));
        SetText("txt_Create", c.GetLocalString(900009705));
        SetText("txt_Rules", c.GetLocalString(linkOnly ? 900000702 : 900009708));
        SetText("txt_Error", "");
        SetActive("btn_SignIn", !linkOnly);
        if (Input("inp_Password") is { } pw) pw.masked = true;
        // After a refused sign-in the window opens again with the name already typed: only the password is retyped.
        if (GPGSMgr.Exists) UserName = GPGSMgr.Instance.LastUserName;
    }

    private void SetText(string name, string text)
    {
        if (_dicControlList.ContainsKey(name)) SetTextValue(name, text);
    }

    private InputField? Input(string name) => FindControl(name)?.GetComponent<InputField>();

    public string UserName { get => Input("inp_UserName")?.text ?? ""; set { if (Input("inp_UserName") is { } f) f.text = value; } }
    public string Password { get => Input("inp_Password")?.text ?? ""; set { if (Input("inp_Password") is { } f) f.text = value; } }

    /// <summary>Checks the entries here first, so a plainly bad name or password never goes to the server.</summary>
    public void Submit(bool create)
    {
        if (_linkOnly) create = true;
        string name = UserName.Trim(), password = Password;
        bool nameOk = name.Length is >= 3 and <= 24 && name.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.');
        if (!nameOk || password.Length is < 6 or > 128)
        {
            SetText("txt_Error", CommonData.Instance.GetLocalString(900009708));
            return;
        }
        UIShared.PlayCommonButtonSound();
        Answer(new AccountCredentials(name, password, create));
        Close(400100015);
    }

    private void Answer(AccountCredentials? credentials)
    {
        var a = _answer;
        _answer = null;
        a?.Invoke(credentials);
    }

    public override void OnLeave()
    {
        Answer(null);
        base.OnLeave();
    }
}
