/*
 * Boots the game into the lobby, enters a league match by taps through EnterLeagueMatch, and
 * checks what Escape, the options button and touches do there. Results are read from the pop-up
 * stack, the scene's pause flag, the saved counters and the analytics log, which AnalyticsLines
 * parses and Has searches. The tests step the host themselves, so each waits for a state with
 * StepUntil before acting on it. EnterLeagueMatch returns the stage entered, whose group id leads
 * to the league's saved record.
 */
using System.Text.Json.Nodes;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// Escape in a league match asks the leave question; confirming it gives the match up exactly as the options
/// button does: the give-up card, a lost and a played league match counted, the analytics record told.
/// </summary>
public class LeagueGiveUpTests
{
    private static List<JsonObject> AnalyticsLines()
    {
        // The log has to be idle before the file is read, or lines still on their way would be
        // missed. No file yet counts as no lines.
        var log = GPGSMgr.Instance.Analytics;
        Assert.True(log.WaitIdle(TimeSpan.FromSeconds(5)));
        return File.Exists(log.FilePath)
            ? File.ReadAllLines(log.FilePath).Select(l => JsonNode.Parse(l)!.AsObject()).ToList()
            : new List<JsonObject>();
    }

    /// <summary>
    /// A key that a line lacks reads as null and so does not match. All three values must stand on
    /// the same line.
    /// </summary>
    private static bool Has(List<JsonObject> lines, string name, string param, string value) =>
        lines.Any(l => (string?)l["name"] == name && (string?)l["param"] == param && (string?)l["value"] == value);

    /// <summary>From the lobby into the first league against the computer, up to the running match.</summary>
    internal static StageInfo EnterLeagueMatch(Engine.Host.GameHost host, UI_Lobby lobby)
    {
        LobbyBoot.Tap(lobby, "btn_PVP");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        LobbyBoot.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        var league = CommonData.Instance.STAGE_INFO!;
        // The scene is current before the match runs, so the playing flag is awaited too. No
        // pop-up may be left open either, since the tests go on to judge the pop-up stack.
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame
            && UIMgr.Instance.PopupCount() == 0, 30 * 20));
        return league;
    }

    [Fact]
    public void Escape_then_confirm_in_a_league_match_gives_it_up()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!;
        // Read before the match is entered, so the later plus one covers entering and giving up
        // together. The lost count below is read inside the match, so its plus one must come from
        // giving up.
        int playedBefore = profile.m_iMultiPlayCount;
        var league = EnterLeagueMatch(host, lobby);
        var pvp = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!;
        // Group ids count from 1 and the list from 0: league 1 is at index 0.
        int lostBefore = pvp.lst_LeagueStage[league.m_iStageGroupID - 1].m_iLeagueLose;
        Assert.True(Has(AnalyticsLines(), "LEAGUE", "LeagueNumber", league.m_iStageGroupID.ToString()));

        LobbyBoot.Escape(host);
        var dlg = Assert.IsType<UIPopup_TwoButton>(UIMgr.Instance.PeekCurrentPopup());
        Assert.True(((GameScene)SceneMgr.Instance.CurrentScene!).m_bPause);
        host.StepFrames(15);
        LobbyBoot.Tap(dlg.FindPath("Img_BG/btn_Right")!.gameObject);

        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP_GiveUp, 30 * 5));
        Assert.Equal(SceneID.INGAME, SceneMgr.Instance.CurrentSceneID);
        host.StepFrames(30);
        Assert.Equal(SceneID.INGAME, SceneMgr.Instance.CurrentSceneID); // only the card's own button leaves
        // The profile and league objects were fetched before the give-up, so these checks see the
        // change only if the game counts on those same objects.
        Assert.Equal(playedBefore + 1, profile.m_iMultiPlayCount);
        Assert.Equal(lostBefore + 1, pvp.lst_LeagueStage[league.m_iStageGroupID - 1].m_iLeagueLose);
        Assert.True(Has(AnalyticsLines(), "LEAGUE", "GIVE_UP", "GIVE_UP"));
    }

    [Fact]
    public void While_the_guided_league_steps_are_due_neither_escape_nor_the_options_button_leaves()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        EnterLeagueMatch(host, LobbyBoot.BootIntoLobby(host));
        // The guide's step 4 is due: steps 1 to 3 done, the whole tutorial not.
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        // Set only once the match runs, so the way in is not affected by the guide. The assert on
        // IsTutorial(4) proves the step is really due; without it, the absence of a pop-up could
        // have another cause.
        tutorial.m_bComplete = false;
        tutorial.lst_Tutorial = new List<int> { 1, 2, 3 };
        Assert.True(SaveUserData.IsTutorial(4));

        LobbyBoot.Escape(host);
        // Both ways out are tried before the one check: a pop-up from either would raise the count
        // above 0.
        UIMgr.Instance.GetCurrentUI<UI_Ingame>()!.btn_Option_onClick();
        host.StepFrames(5);
        Assert.Equal(0, UIMgr.Instance.PopupCount());
        Assert.False(((GameScene)SceneMgr.Instance.CurrentScene!).m_bPause);
    }

    [Fact]
    public void During_the_computers_turn_a_screen_button_is_no_throw_but_a_touch_on_the_lane_is_told_off()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        EnterLeagueMatch(host, LobbyBoot.BootIntoLobby(host));
        var hud = UIMgr.Instance.GetCurrentUI<UI_Ingame>()!;
        // The wait also asks for the score button to be active, as it is tapped next; up to 3600
        // steps are allowed for the player's turn to pass.
        Assert.True(host.StepUntil(() => InGameMgr.Instance.GetCurrentUserInfo() is UserInfo_AI && hud.FindControl("btn_Info")!.activeInHierarchy, 30 * 120),
            "the computer's turn never came");

        var info = hud.FindControl("btn_Info")!.GetComponent<Engine.UI.RectTransform>()!;
        LobbyBoot.TapAt(host, info.ScreenCenter());
        Assert.False(hud.m_bWarning, "a press on the score button was taken for a throw");
        Assert.False(hud.FindControl("img_WarningMsg_BG")!.activeSelf);

        // The button stays selected until a press lands elsewhere: a touch on the open lane is told off.
        UIMgr.Instance.PopAllUIPopup();
        // A pop-up opened by the score button would lie over the lane and take the touch, so the
        // stack is emptied first.
        host.StepFrames(2);
        LobbyBoot.TapAt(host, new System.Numerics.Vector2(270f, Engine.Input.Input.ScreenHeight * 0.45f));
        // Checks that the turn is still the computer's, so that a missing warning cannot come from
        // the touch being a proper throw.
        Assert.True(InGameMgr.Instance.GetCurrentUserInfo() is UserInfo_AI, "the turn moved on before the check");
        Assert.True(hud.m_bWarning, "a touch on the lane during the computer's turn was not told off");
    }
}
