using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Edits the player's nickname: an edit wider than the box is refused, and a name is accepted only through
/// the confirm button, which checks it against the word filter and refuses markup and an empty name. A letter
/// that would make the name too wide is refused while the field keeps its focus (Backspace and Enter go on
/// working), and a line under the field says the name is at its length until the name is shorter. Leaving
/// any other way (close button, back key) keeps the stored name and reports nothing. A guest's first nickname
/// is chosen here too (<see cref="InitFirstNickname"/>): then the window cannot be closed without a name and
/// stores the name itself.
/// </summary>
public class UIPopup_Nickname_Window : UIPopupBase
{
    public const float MAX_NICK_WIDTH = 180f;
    public const string FIRST_NICKNAME_KEY = "NICKNAME_SET";
    private const string InputPath = "Img_BG/inp_Nickname";
    private const string ShownPath = "Img_BG/img_Nickname_Box/txt_Nickname";
    private const string FullPath = "Img_BG/txt_NickFull";
    /// <summary>"The name is at its longest."</summary>
    public const int NAME_FULL_TEXT = 900009870;

    public string m_sBeforeNick = "";
    public string m_sNickname = "";
    public bool m_bChange;
    private bool _confirmed;
    private bool _first;

    public UIPopup_Nickname_Window() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Nickname_Window";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        m_bChange = false;
        m_sNickname = "";
        _confirmed = false;
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        SetTextValue("txt_ConfirmeName", CommonData.Instance.GetLocalString(900000017));
        m_sBeforeNick = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_sName ?? "";
        UpdateNickName(m_sBeforeNick);
        return base.InitializeUI();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", btn_Close_onClick);
        SetButtonAction("btn_Confirm", btn_Confirm_onClick);
        if (InputAt() is { } input)
        {
            input.onValueChanged.AddListener(_ => input_Nickname_onValueChanged());
            input.onEndEdit.AddListener(_ => input_Nickname_onValueChanged());
            input.SetTextWithoutNotify(m_sBeforeNick);
            if (input.placeholder is Text hint) hint.text = CommonData.Instance.GetLocalString(900000382);
        }
        // The back key leaves like the close button: the stored name stays.
        m_uEscapeAction = btn_Close_onClick;
        return base.RegisterControls();
    }

    /// <summary>A guest's first nickname: no way out but a name that passes the checks.</summary>
    public void InitFirstNickname()
    {
        _first = true;
        SetActive("btn_Close", false);
        m_uEscapeAction = () => { };
        SetTextValue("txt_Title", CommonData.Instance.GetLocalString(900009711));
    }

    private InputField? InputAt()
    {
        var t = FindPath(InputPath);
        if (t == null) { Log.Error("[UIPopup_Nickname_Window:input_Nickname_onValueChanged] Not Found Transform. path = " + InputPath); return null; }
        var f = t.gameObject.GetComponent<InputField>();
        if (f == null) Log.Error("[UIPopup_Nickname_Window:input_Nickname_onValueChanged] Not Found InputField Component");
        return f;
    }

    public void UpdateNickName(string _name)
    {
        var t = FindPath(ShownPath);
        if (t == null)
        {
            Log.Error("[UIPopup_Nickname_Window:UpdateNickName] Not Found Transform. path = " + ShownPath);
            return;
        }
        if (t.gameObject.GetComponent<Text>() is { } text) text.text = _name;
        m_sNickname = _name;
    }

    // Narrow enough for the box, and no more letters than the server takes.
    private static bool FitsBox(InputField input) =>
        (input.textComponent?.preferredWidth ?? 0f) < MAX_NICK_WIDTH && PinRally.Server.Backend.NickNameRule.Fits(input.text.Trim());

    /// <summary>
    /// The input's text as typed: too wide, or more letters than a nickname may have (counted as the server
    /// counts them), is refused (the field keeps its focus and the name its last accepted value, and the
    /// full-name line shows); otherwise it becomes the shown name.
    /// </summary>
    public void input_Nickname_onValueChanged()
    {
        var input = InputAt();
        if (input == null) return;
        if (!FitsBox(input))
        {
            // Letters typed together (a paste, a slow frame) keep those that still fit, never half a letter.
            string typed = input.text, fits = m_sNickname;
            if (typed.StartsWith(m_sNickname, StringComparison.Ordinal))
                for (int n = typed.Length - 1; n > m_sNickname.Length; n--)
                {
                    if (char.IsLowSurrogate(typed[n])) continue;
                    input.SetTextWithoutNotify(typed[..n]);
                    if (FitsBox(input)) { fits = typed[..n]; break; }
                }
            input.SetTextWithoutNotify(fits);
            ShowFull(true);
            Log.Warning("Change Fail");
            if (fits == m_sNickname) return;
            UpdateNickName(fits);
            if (fits != m_sBeforeNick) m_bChange = true;
            return;
        }
        ShowFull(false);
        UpdateNickName(input.text);
        if (input.text != m_sBeforeNick) m_bChange = true;
    }

    /// <summary>The line under the field that says no letter more fits.</summary>
    public bool NameFullShown => FindPath(FullPath)?.gameObject.activeSelf == true;

    private void ShowFull(bool on)
    {
        var t = FindPath(FullPath);
        if (t == null) return;
        if (on && t.gameObject.GetComponent<Text>() is { } text) text.text = CommonData.Instance.GetLocalString(NAME_FULL_TEXT);
        t.gameObject.SetActive(on);
    }

    public void btn_Close_onClick()
    {
        if (_first) return;
        UpdateNickName(m_sBeforeNick);
        m_bChange = false;
        UIShared.PlayCommonButtonSound();
        Close(400100015);
    }

    public void btn_Confirm_onClick()
    {
        var input = InputAt();
        if (input == null) return;
        string name = input.text.Trim();
        if (name.Length == 0)
        {
            UpdateNickName(m_sBeforeNick);
            input.SetTextWithoutNotify(m_sBeforeNick);
            m_bChange = false;
            Notice(900000261);
            return;
        }
        if (!PinRally.Server.Backend.NickNameRule.Fits(name) || ProhibitedWordsFilter.HasMarkup(name) || new ProhibitedWordsFilter().CheckWord(name))
        {
            Log.Warning("TO DO USE FAIL");
            Notice(900009712);
            return;
        }
        UpdateNickName(name);
        if (name != m_sBeforeNick) m_bChange = true;
        _confirmed = true;
        if (_first) StoreNickname(name);
        Close(400100015);
    }

    /// <summary>The guest's first name goes straight into the profile (there is no profile window to hand it to).</summary>
    private static void StoreNickname(string name)
    {
        // The mark that the name is chosen is written with the name itself, at once: kept only in memory, a
        // quit or a crash before the next save brought the question back on the next start.
        Engine.Storage.PlayerPrefs.SetInt(FIRST_NICKNAME_KEY, 1);
        if (SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE) is { } profile)
        {
            profile.m_sName = name;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
            // The ranking row carries the name too, as a name chosen in the profile window does.
            if (SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING) is { } ranking)
            {
                ranking.m_sNickName = name;
                CommonData.Instance.SaveData(E_USER_DATA.DATA_RANKING);
            }
            CommonData.Instance.SaveSynchronise();
        }
        Engine.Storage.PlayerPrefs.Save();
    }

    private void Notice(int textId)
    {
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        one.InitWindow(c.GetLocalString(900000009), c.GetLocalString(textId), c.GetLocalString(900000017),
            () => { UIShared.PlayCommonButtonSound(); one.Close(400100015); }, false);
    }

    /// <summary>Once the hide clip has run the window goes, whatever the back key was set to do meanwhile.</summary>
    public override void AniEventClose()
    {
        m_uEscapeAction = null;
        base.AniEventClose();
    }

    public override void OnLeave()
    {
        if (_confirmed && m_bChange && !_first)
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME, m_sNickname);
        // The first name shows at once on the lobby's profile corner, not at the next visit.
        if (_confirmed && _first) UIMgr.Instance.GetCurrentUI<UI_Lobby>()?.UpdateProfile();
        base.OnLeave();
    }
}
