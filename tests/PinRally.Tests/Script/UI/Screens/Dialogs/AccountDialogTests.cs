/*
 * Drives the nickname and language windows over the lobby rig. Nickname tests type through the
 * input field or set its text, then compare the field, the separate label and, on leaving, the
 * message to the lobby and the stored profile. Language tests pick rows and look at the current
 * language, the saved option and the row faces. Confirming and closing are followed by some frames
 * before the pop-up stack is checked, as a window does not have to vanish at once. CommonData
 * outlives a test, so the language goes back to English.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

public class AccountDialogTests
{
    /// <summary>
    /// Lets the lobby run 30 frames before opening the window, and hands back the field with it so
    /// that tests can edit directly.
    /// </summary>
    private static (UIPopup_Nickname_Window Window, InputField Input) OpenNickname(LobbyRig rig)
    {
        rig.Frames(30);
        var w = Assert.IsType<UIPopup_Nickname_Window>(rig.Mgr.AddUIPopup("UIPopup_Nickname_Window"));
        var input = w.FindPath("Img_BG/inp_Nickname")!.gameObject.GetComponent<InputField>()!;
        return (w, input);
    }

    /// <summary>
    /// Reads the label in the box, which is a different object from the input field; a refused edit
    /// must leave both unchanged.
    /// </summary>
    private static string Shown(UIPopup_Nickname_Window w) =>
        w.FindPath("Img_BG/img_Nickname_Box/txt_Nickname")!.gameObject.GetComponent<Text>()!.text;

    [Fact]
    public void An_edit_too_wide_for_the_box_is_refused_and_the_last_name_stays()
    {
        using var rig = new LobbyRig();
        using var logs = new LogCapture();
        var (w, input) = OpenNickname(rig);
        input.text = "Ace";
        Assert.Equal("Ace", Shown(w));
        // The edit is handled inside the setter, as no frame is stepped before the checks. 24 wide
        // letters overrun the box, so "Ace" returns to both label and field.
        input.text = new string('W', 24);
        Assert.Equal("Ace", Shown(w));
        Assert.Equal("Ace", input.text);
        Assert.Contains((LogLevel.Warning, "Change Fail"), logs.Lines);
    }

    [Fact]
    public void A_letter_that_does_not_fit_is_refused_while_the_field_keeps_its_focus_and_Backspace_works()
    {
        using var rig = new LobbyRig();
        var (w, input) = OpenNickname(rig);
        input.text = "";
        rig.Tap(input.gameObject);
        Assert.True(input.isFocused);
        // Types one letter a frame until the window says the name is full. The limit of 40 ends
        // the loop if that never happens, and the assert below then fails.
        for (int i = 0; i < 40 && !w.NameFullShown; i++) { rig.Input.SendText("W"); rig.Frames(1); }
        Assert.True(w.NameFullShown, "the name never reached its length");
        string full = input.text;
        Assert.Equal(full, Shown(w));
        Assert.Equal(UIShared.Text(UIPopup_Nickname_Window.NAME_FULL_TEXT), w.FindPath("Img_BG/txt_NickFull")!.gameObject.GetComponent<Text>()!.text);

        rig.Input.SendText("W");
        rig.Frames(1);
        Assert.Equal(full, input.text);
        Assert.True(input.isFocused, "a refused letter took the focus away");

        // Down and up take a frame each. Removing one letter must also take the full notice away.
        rig.Input.SendKey(PinRally.Engine.Input.KeyCode.Backspace, true); rig.Frames(1);
        rig.Input.SendKey(PinRally.Engine.Input.KeyCode.Backspace, false); rig.Frames(1);
        Assert.Equal(full[..^1], input.text);
        Assert.Equal(full[..^1], Shown(w));
        Assert.False(w.NameFullShown);

        // Letters that come together keep those that still fit.
        input.text = "";
        rig.Input.SendText("Wi" + new string('W', 30));
        rig.Frames(1);
        Assert.StartsWith("WiW", input.text);
        // The i is narrower than a W, so the count may differ by one from the name of W alone: if
        // 10 W fit, 9 to 11 letters pass.
        Assert.InRange(input.text.Length, full.Length - 1, full.Length + 1);
        Assert.Equal(input.text, Shown(w));
        Assert.True(w.NameFullShown);
        Assert.True(input.isFocused);
    }

    [Theory]
    [InlineData("NiceBowler", true)]
    [InlineData("Fuckface", false)]
    [InlineData("<b>A</b>", false)]
    public void Confirm_accepts_only_a_clean_plain_name_and_reports_it_on_leaving(string name, bool accepted)
    {
        using var rig = new LobbyRig();
        var (w, input) = OpenNickname(rig);
        input.text = name;
        w.btn_Confirm_onClick();
        rig.Frames(30);
        if (accepted)
        {
            Assert.DoesNotContain(w, rig.Mgr._stackPopup);
            // Single fails on no message as well as on two, so the name is reported exactly once.
            Assert.Equal(name, Assert.Single(rig.Sent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME)).P1);
        }
        else
        {
            Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
            // The notice lies on top while the nickname window stays in the stack below it, ready
            // for another try.
            Assert.Contains(w, rig.Mgr._stackPopup);
            Assert.Empty(rig.Sent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME));
        }
    }

    [Fact]
    public void An_empty_name_restores_the_stored_one_and_the_window_stays()
    {
        using var rig = new LobbyRig();
        string stored = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName;
        var (w, input) = OpenNickname(rig);
        input.text = "";
        w.btn_Confirm_onClick();
        Assert.Equal(stored, Shown(w));
        // With the change flag down, the restored name does not count as an edit.
        Assert.False(w.m_bChange);
        Assert.IsType<UIPopup_OneButton>(rig.Mgr.PeekCurrentPopup());
    }

    [Fact]
    public void The_back_key_keeps_the_stored_name_and_reports_nothing()
    {
        using var rig = new LobbyRig();
        string stored = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName;
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete = true;
        var (_, input) = OpenNickname(rig);
        // A name that confirming would refuse: leaving by the back key must neither judge it nor
        // store it.
        input.text = "Fuckface";
        GameAppHooks.OnBackKey!();
        rig.Frames(30);
        Assert.Null(rig.Mgr.PeekCurrentPopup());
        Assert.Empty(rig.Sent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME));
        Assert.Equal(stored, SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
    }

    [Fact]
    public void A_guest_chooses_a_first_nickname_that_goes_into_the_profile()
    {
        // The key has to be gone before the lobby screen opens, because that is when the
        // first-nickname window is put up unasked.
        using var rig = new LobbyRig(beforeScreen: () => PlayerPrefs.DeleteKey(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY));
        rig.Seconds(2);
        var w = Assert.IsType<UIPopup_Nickname_Window>(rig.Mgr.PeekCurrentPopup());
        // With the close button hidden and the back key ignored below, confirming a name is the
        // way out.
        Assert.False(w.FindControl("btn_Close")!.activeSelf);
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete = true;
        GameAppHooks.OnBackKey!();
        rig.Frames(10);
        Assert.Same(w, rig.Mgr.PeekCurrentPopup());
        w.FindPath("Img_BG/inp_Nickname")!.gameObject.GetComponent<InputField>()!.text = "Strikey";
        w.btn_Confirm_onClick();
        rig.Frames(30);
        Assert.Equal("Strikey", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
        Assert.Equal(1, PlayerPrefs.GetInt(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY));
        // Checks the stored text too, since the profile in memory could change without being
        // written.
        Assert.Contains("\"m_sName\":\"Strikey\"", PlayerPrefs.GetString("DATA_PROFILE"));
    }

    [Fact]
    public void The_language_window_lists_the_table_and_a_new_choice_is_saved()
    {
        using var rig = new LobbyRig();
        rig.Frames(30);
        var c = CommonData.Instance;
        c.CURR_LANGUAGE = LANGUAGE.ENGLISH;
        var w = Assert.IsType<UIPopup_Language_Window>(rig.Mgr.AddUIPopup("UIPopup_Language_Window"));
        var content = w.FindPath("img_Background/Scroll View/Viewport/Content")!;
        Assert.Equal(2, content.childCount);
        Assert.NotNull(content.Find("Language_Item_01"));
        string before = PlayerPrefs.GetString("DATA_OPTION");
        // Row 0 is English, already in use, so choosing it must leave the saved options as they
        // were.
        w.OnClick_Language(0);
        Assert.Equal(before, PlayerPrefs.GetString("DATA_OPTION"));
        rig.Frames(30);
        w = Assert.IsType<UIPopup_Language_Window>(rig.Mgr.AddUIPopup("UIPopup_Language_Window"));
        w.OnClick_Language(1);
        Assert.Equal(LANGUAGE.GERMAN, c.curLanguage);
        // The saved number is not the row index: row 1 is stored as 2.
        Assert.Contains("\"m_iLanguage\":2", PlayerPrefs.GetString("DATA_OPTION"));
        c.CURR_LANGUAGE = LANGUAGE.ENGLISH;
    }

    [Fact]
    public void The_language_window_marks_the_language_in_use_and_only_it()
    {
        using var rig = new LobbyRig();
        rig.Frames(30);
        var c = CommonData.Instance;
        try
        {
            foreach (var (language, marked) in new[] { (LANGUAGE.ENGLISH, 0), (LANGUAGE.GERMAN, 1) })
            {
                c.CURR_LANGUAGE = language;
                var w = Assert.IsType<UIPopup_Language_Window>(rig.Mgr.AddUIPopup("UIPopup_Language_Window"));
                var content = w.FindPath("img_Background/Scroll View/Viewport/Content")!;
                Assert.Equal(2, content.childCount);
                for (int i = 0; i < content.childCount; i++)
                {
                    string? face = content.Find("Language_Item_0" + i)!.gameObject.GetComponent<PinRally.Engine.UI.Image>()!.sprite?.name;
                    // Two truth values are compared, so both a missing mark and an extra one fail.
                    // With German in use, row 0 must give false and row 1 true.
                    Assert.True((face == UIPopup_Language_Window.CURRENT_FACE) == (i == marked), $"{language}: row {i} wears {face}");
                }
                // Closed before the next round, so that the window is built again for the other
                // language.
                rig.Mgr.PopAllUIPopup();
                rig.Frames(2);
            }
        }
        finally { c.CURR_LANGUAGE = LANGUAGE.ENGLISH; }
    }
}
