/*
 * Runs the lobby inside a fully booted game and checks what its messages lead to: playing a stage,
 * refreshing stamina and logging out. InLobby does the boot, initializes the managers and enters
 * the lobby, and other test classes can start from it too. The tests then send a scene message and
 * step the host, since a scene change shows only after a frame has run. Shared state such as
 * CommonData and LobbyPlay carries the chosen stage from the lobby to the match.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class LobbySceneTests
{
    /// <summary>A booted game whose records are loaded and whose lobby is current.</summary>
    internal static GameTestWorld InLobby()
    {
        // The order matters: the managers need the root that booting creates, and the user records
        // have to be loaded before the lobby is entered, because the lobby shows them. The caller
        // disposes the returned world.
        var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete, app.StartupError);
        w.Host!.StepFrames(1); // the root's first step enters the logo scene
        var root = app.RootTransform;
        InGameMgr.Instance.Initialize(root);
        WorldMgr.Instance.Initialize(root);
        CharacterMgr.Instance.Initialize(root);
        EffectMgr.Instance.Initialize(root);
        NetworkMgr.Instance.Initialize(root);
        CommonData.Instance.CreateAndLoadUserData();
        SceneMgr.Instance.SetScene(SceneID.LOBBY, true);
        Assert.Equal(SceneID.LOBBY, SceneMgr.Instance.CurrentSceneID);
        Assert.NotNull(UIMgr.Instance.GetCurrentUI<UI_Lobby>());
        return w;
    }

    [Fact]
    public void Loading_the_lobby_is_reported_and_play_takes_the_chosen_stage_through_game_loading()
    {
        using var w = InLobby();
        Assert.Contains(GPGSMgr.Other_FirstLobbyEntry, GPGSMgr.Instance.ReportedEvents);
        // No stage chosen: nothing happens.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY);
        w.Host!.StepFrames(3);
        Assert.Equal(SceneID.LOBBY, SceneMgr.Instance.CurrentSceneID);

        // With a stage set, the same message that did nothing above leads to the loading scene
        // after one frame.
        var stage = new StageInfo();
        Assert.True(stage.Initialize(502001002));
        LobbyPlay.SetStage(stage, E_GAME_MODE.NONE);
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY);
        w.Host.StepFrames(1);
        Assert.Equal(SceneID.GAME_LOADING, SceneMgr.Instance.CurrentSceneID);
        // Loading takes a varying number of frames, so the host is stepped until the match scene
        // is current, for at most 200.
        Assert.True(w.Host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME, 200));
        Assert.Equal(502001002, CommonData.Instance.STAGE_INFO!.m_iStageID);
        Assert.True(InGameMgr.Instance.m_bPlayingGame);
    }

    [Fact]
    public void Play_without_a_stage_takes_the_chosen_event_stage()
    {
        using var w = InLobby();
        var stage = EventInfo.Find(509000001)!.GetEventStageInfo()[1];
        // With the ordinary stage cleared, the event stage is the only one left to play.
        CommonData.Instance.STAGE_INFO = null;
        CommonData.Instance.m_cEventStageInfo = stage;
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_ONCLICK_PLAY);
        w.Host!.StepFrames(1);
        Assert.Equal(SceneID.GAME_LOADING, SceneMgr.Instance.CurrentSceneID);
        // CommonData is shared, so the chosen event is cleared again.
        CommonData.Instance.ClearEvent();
    }

    [Fact]
    public void Recovered_stamina_refreshes_the_lobby_and_a_full_bar_sends_nothing()
    {
        using var w = InLobby();
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        // An empty bar and a last recovery ten hours ago mean that stamina is due at once, so a
        // single frame is enough to raise it and update the label.
        stamina.m_iStamina = 0;
        SaveUserData.m_dLastStaminaTime = GameClock.UtcNow.AddHours(-10);
        w.Host!.StepFrames(1);
        Assert.True(stamina.m_iStamina > 0);
        Assert.Equal(stamina.m_iStamina.ToString(), lobby.GetLabelTxt("txt_Stamina")!.text);

        // A marker that any further refresh would overwrite; its survival over two frames shows
        // that none was sent.
        lobby.SetTextValue("txt_Stamina", "untouched");
        w.Host.StepFrames(2);
        Assert.Equal("untouched", lobby.GetLabelTxt("txt_Stamina")!.text);
    }

    [Fact]
    public void Log_out_forgets_the_login_kind_and_returns_to_the_title()
    {
        using var w = InLobby();
        // Set to GUEST first, so that NONE afterwards is a real change.
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_LOGOUT);
        w.Host!.StepFrames(1);
        Assert.Equal(SceneID.INTRO, SceneMgr.Instance.CurrentSceneID);
        Assert.Equal((int)E_LOGIN_TYPE.NONE, CommonData.Instance.m_eLoginType);
        // The default of -1 tells a stored 0 apart from a missing key.
        Assert.Equal(0, Engine.Storage.PlayerPrefs.GetInt("LOGIN_TYPE", -1));
    }
}
