/*
 * Runs the developer panel against real saved data and checks what its buttons change. The first
 * class puts a GameApp of a chosen build type beside the lobby rig; Build has to run before the
 * panel is requested, since a Release build gets none. The second class boots the whole game and
 * follows the data reset to the title scene. Saved data sits in static stores, so values are read
 * before an action and compared after it.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The developer panel over the booted lobby: its test actions in a developer build, and nothing in a Release one.</summary>
public class DeveloperPanelTests
{
    /// <summary>The application root of the given build, standing beside the rig's lobby without starting a scene of its own.</summary>
    private static void Build(eBuildType type)
    {
        // The override returns false only while the component is being added. It is static, so the
        // finally block clears it before another GameApp can pick it up.
        GameApp.ManagerInitOverride = _ => false;
        try { new GameObject("GameApp").AddComponent(new GameApp { buildType = type }); }
        finally { GameApp.ManagerInitOverride = null; }
    }

    /// <summary>
    /// Looks the goods up again at each use, so a local copy taken before a tap can be compared
    /// with Gold after it.
    /// </summary>
    private static int Gold => SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney;

    [Fact]
    public void A_release_build_cannot_open_it_nor_run_its_actions()
    {
        using var rig = new LobbyRig();
        Build(eBuildType.Release);
        Assert.Null(rig.Mgr.AddUIPopup("UIPopup_Setting_Window"));
        int gold = Gold;
        // Created directly, without manager or layout, so that the handlers themselves are shown
        // to do nothing in a Release build, not just the opening.
        var panel = new UIPopup_Setting_Window();
        panel.btn_Privacy_onClick();
        panel.btn_CloudReset();
        Assert.Equal(gold, Gold);
        Assert.True(SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial);
    }

    [Fact]
    public void Its_buttons_change_the_saved_game_as_labelled()
    {
        using var rig = new LobbyRig();
        Build(eBuildType.Tool_Dev);
        var panel = Assert.IsType<UIPopup_Setting_Window>(rig.Mgr.AddUIPopup("UIPopup_Setting_Window"));
        rig.Frames(10);
        int gold = Gold;
        rig.Tap(panel, "btn_AddGold");
        Assert.Equal(gold + 1000000, Gold);
        // Commas are removed before the search, so 1,000,000 is found as 1000000.
        Assert.Contains("1000000", PlayerPrefs.GetString(CommonData.GetLocalKey(E_LOGIN_TYPE.GUEST, E_USER_DATA.DATA_GOODS)).Replace(",", ""), StringComparison.Ordinal);

        int stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina;
        rig.Tap(panel, "btn_GetStamina");
        Assert.Equal(stamina + 10, SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina);
        Assert.NotEmpty(rig.Sent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA));

        rig.Tap(panel, "btn_AllOpenLeagueAndStage");
        Assert.Equal(502100008, SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!.m_iLastleagueGroup);
        Assert.Equal(502009000, SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage);

        // Four league boxes fill the slots; a fifth changes nothing but the lobby is still told.
        for (int i = 0; i < 5; i++) rig.Tap(panel, "btn_LeagueBox");
        Assert.True(SaveUserData.IsFullBox());
        Assert.Equal(5, rig.Sent(SceneMsgID.LOBBY_UI_UPDATE_ITEM_BOX).Count);

        // Only a build that signs in for real uploads the ranking bots: here the button does nothing.
        rig.Tap(panel, "btn_ChangeRankingBOT_DB");
        // The panel is still on top, so the tap opened no other pop-up over it.
        Assert.IsType<UIPopup_Setting_Window>(rig.Mgr.PeekCurrentPopup());

        rig.Tap(panel, "btn_CloudReset");
        // The reset leaves a starting sum of 1000, not zero; the million added above is gone.
        Assert.Equal(1000, Gold);
        Assert.False(SaveUserData.IsFullBox());
        Assert.True(SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete);
        Assert.False(PlayerPrefs.HasKey("LOGIN_TYPE"));
        Assert.NotEmpty(rig.Sent(SceneMsgID.LOBBY_UI_LOGOUT));
        Assert.Equal(6, InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Count);
    }

    [Fact]
    public void The_ranking_bots_go_to_their_own_rows_and_a_bad_id_is_skipped()
    {
        using var rig = new LobbyRig();
        Build(eBuildType.Tool_FBLogin);
        // The expected number comes from the table itself, so adding bots does not break the test.
        int bots = KDataTableMgr.Instance.FindEx<KMultiPlayRankingTable>()!.Rows.Count();
        Assert.True(bots > 0);
        Assert.Equal(bots, UIPopup_Setting_Window.UploadBots());
        var first = KDataTableMgr.Instance.FindEx<KMultiPlayRankingTable>()!.Rows.First();
        string? json = null;
        using var done = new ManualResetEventSlim();
        // The callback may come later or on another thread. It stores the text before it sets the
        // event, so json is filled once the wait succeeds.
        GPGSMgr.Instance.Database.GetJson("DATA_RANKING/" + first.m_szID, j => { json = j; done.Set(); });
        Assert.True(done.Wait(5000));
        Assert.Contains(first.m_szNickName, json);
        // The id becomes part of the database path, where "../x" would point outside DATA_RANKING.
        // The row belongs to the loaded table, so the next upload sees the change and returns one
        // less.
        first.m_szID = "../x";
        Assert.Equal(bots - 1, UIPopup_Setting_Window.UploadBots());
    }
}

/// <summary>The developer's data reset, reached from the panel of a developer build of the running game.</summary>
public class DeveloperDataResetTests
{
    [Fact]
    public void The_panels_data_reset_runs_the_boot_loading_again_deletes_every_record_and_reaches_the_title()
    {
        using var w = new TestSupport.GameTestWorld();
        var host = w.Host!;
        // Set before booting, so that the game starts as a developer build; the finally block puts
        // default options back.
        GameOptions.Current = new GameOptions { Headless = true, Dev = true };
        try
        {
            var lobby = LobbyBoot.BootIntoLobby(host);
            // Shows that a record exists first; otherwise the empty strings at the end would prove
            // nothing.
            Assert.NotEqual("", LobbyBoot.Saved(E_USER_DATA.DATA_PROFILE));
            var panel = Assert.IsType<UIPopup_Setting_Window>(UIMgr.Instance.AddUIPopup("UIPopup_Setting_Window"));
            host.StepFrames(10);
            LobbyBoot.Tap(panel, "btn_ResetData");

            // Allows 1800 frames, a minute at 30 frames a second.
            Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 30 * 60), "the title never came");
            Assert.True(APP.GetApp()!.DataReset);
            Assert.Equal("", LobbyBoot.Saved(E_USER_DATA.DATA_PROFILE));
            Assert.Equal("", LobbyBoot.Saved(E_USER_DATA.DATA_GOODS));
        }
        finally { GameOptions.Current = new GameOptions(); }
    }
}
