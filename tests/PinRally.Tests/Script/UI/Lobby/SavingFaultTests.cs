using System.Text.Json.Nodes;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// The real game on a device store whose disk can be made to fail: the player is told once, in the game's own
/// words, that progress can't be saved, play goes on, and the progress lands once the disk is back. A league
/// result reaches the store in one write, so no write ever holds half of it.
/// </summary>
public sealed class SavingFaultTests : IDisposable
{
    private readonly GameTestWorld _w = new();
    private readonly List<string> _writes = new();
    private Func<Exception>? _fault;
    private readonly FilePreferenceStore _prefs;

    public SavingFaultTests()
    {
        StorageFaults.Reset();
        _prefs = new FilePreferenceStore(Path.Combine(_w.DataDir, "prefs.json"), Write);
        PlayerPrefs.Store = _prefs;
    }

    public void Dispose()
    {
        StorageFaults.Reset();
        _w.Dispose();
    }

    private void Write(string path, string text)
    {
        if (_fault != null) throw _fault();
        _writes.Add(text);
        AtomicFile.WriteAllText(path, text);
    }

    private static JsonObject Record(JsonObject prefs, E_USER_DATA kind) =>
        (JsonObject)JsonNode.Parse(prefs[CommonData.GetLocalKey(E_LOGIN_TYPE.GUEST, kind)]!["v"]!.GetValue<string>())!;

    [Fact]
    public void A_full_disk_is_told_once_in_the_games_words_and_the_progress_lands_when_it_is_back()
    {
        var host = _w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        _prefs.RetryInterval = TimeSpan.FromHours(1);
        _fault = () => new IOException("No space left on device");

        SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney += 7;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        host.StepFrames(3);

        var notice = Assert.IsType<UIPopup_OneButton>(UIMgr.Instance.TopNotice);
        Assert.Equal(CommonData.Instance.GetLocalString(CommonData.SAVE_FAULT_TEXT), notice.GetLabelTxt("txt_Desc")!.text);
        Assert.Contains("can't be saved", notice.GetLabelTxt("txt_Desc")!.text);
        Assert.True(CommonData.Instance.SaveFaultTold);
        LobbyBoot.Press(notice, "btn_Select");
        host.StepFrames(30);

        // Still failing, still playing: more changes, more frames, no second notice.
        CommonData.Instance.SaveData(E_USER_DATA.DATA_PROFILE);
        host.StepFrames(30);
        Assert.IsNotType<UIPopup_OneButton>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Null(UIMgr.Instance.TopNotice);
        Assert.NotNull(UIMgr.Instance.GetCurrentUI<UI_Lobby>());
        Assert.True(_prefs.IsDirty);

        // The disk is back: the next due save writes what was held.
        _fault = null;
        _prefs.RetryInterval = TimeSpan.Zero;
        host.StepFrames(2);
        Assert.False(_prefs.IsDirty);
        var saved = (JsonObject)JsonNode.Parse(_writes[^1])!;
        Assert.Equal(gold, Record(saved, E_USER_DATA.DATA_GOODS)["m_iGameMoney"]!.GetValue<int>());
        Assert.Same(lobby, UIMgr.Instance.GetCurrentUI<UI_Lobby>());
    }

    /// <summary>From the lobby into the first league's match, as the player does.</summary>
    private static void EnterLeagueMatch(PinRally.Engine.Host.GameHost host, UI_Lobby lobby)
    {
        LobbyBoot.Tap(lobby.FindControl("btn_PVP")!);
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_StageGroup, 60));
        var group = (UIPopup_StageGroup)UIMgr.Instance.PeekCurrentPopup()!;
        LobbyBoot.Tap(group.FindPath("Scroll View/Content/Stage_Group_0/btn_Enter")!.gameObject);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INGAME && InGameMgr.Instance.m_bPlayingGame, 30 * 20));
    }

    private static bool NoticeDrawnOnTop()
    {
        var notice = UIMgr.Instance.TopNotice;
        return notice?.CANVAS != null && Canvas.RootCanvasesInOrder()[^1] == notice.CANVAS;
    }

    [Fact]
    public void The_notice_stays_on_top_of_what_opens_after_it_a_cleared_pop_up_stack_and_a_scene_change()
    {
        var host = _w.Host!;
        LobbyBoot.BootIntoLobby(host);
        _fault = () => new UnauthorizedAccessException("Access to the path is denied");
        CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS);
        host.StepFrames(3);
        Assert.True(NoticeDrawnOnTop());

        // The first-run question opens after it, and the league card's flow clears the stack: the notice stays over both.
        Assert.NotNull(UIMgr.Instance.AddUIPopup("UIPopup_Agree_Privacy"));
        host.StepFrames(2);
        Assert.True(NoticeDrawnOnTop());
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(2);
        Assert.True(NoticeDrawnOnTop());

        // A scene change unloads the screen and its pop-ups: the notice is still there, over the next screen.
        SceneMgr.Instance.SetScene(SceneID.INTRO, false);
        Assert.True(host.StepUntil(() => UIMgr.Instance.CurrentUI is UI_Intro, 30 * 20));
        host.StepFrames(5);
        Assert.True(NoticeDrawnOnTop());
        Assert.Equal(1, StorageFaults.FailureCount);
    }

    [Fact]
    public void In_a_match_the_notice_is_drawn_over_the_match()
    {
        var host = _w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        EnterLeagueMatch(host, lobby);

        _fault = () => new IOException("No space left on device");
        CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS);
        host.StepFrames(3);
        Assert.True(NoticeDrawnOnTop());
        Assert.IsType<UI_Ingame>(UIMgr.Instance.CurrentUI);
        LobbyBoot.Press(UIMgr.Instance.TopNotice!, "btn_Select");
        Assert.True(host.StepUntil(() => UIMgr.Instance.TopNotice == null, 60));
        Assert.True(CommonData.Instance.SaveFaultTold);
    }

    [Fact]
    public void The_notice_text_is_in_every_shipped_language()
    {
        LobbyBoot.BootIntoLobby(_w.Host!);
        var languages = KDataTableMgr.Instance.FindEx<KLanguageTable>()!.Rows.ToList();
        Assert.NotEmpty(languages);
        var row = KTableHelper.GetLocalStringTable(CommonData.SAVE_FAULT_TEXT);
        Assert.NotNull(row);
        for (int i = 0; i < languages.Count; i++) Assert.False(string.IsNullOrWhiteSpace(row!.m_szGlobalString[i]), $"language {i}");
    }

    [Fact]
    public void A_league_result_is_one_write_holding_the_match_in_every_record()
    {
        var host = _w.Host!;
        var lobby = LobbyBoot.BootIntoLobby(host);
        EnterLeagueMatch(host, lobby);
        host.StepFrames(1);

        var before = (JsonObject)JsonNode.Parse(File.ReadAllText(_prefs.FilePath))!;
        // The match under way is on the disk, so a kill now counts it as a loss at the next lobby.
        Assert.Equal("1", before[SaveUserData.PVP_IS_PLAYING_KEY]?["v"]?.GetValue<string>());
        int plays = Record(before, E_USER_DATA.DATA_PVP)["m_iPlayCount"]!.GetValue<int>();
        int matches = Record(before, E_USER_DATA.DATA_PROFILE)["m_iMultiPlayCount"]!.GetValue<int>();

        int writes = _writes.Count;
        InGameMgr.Instance.GameResult(E_GAME_MODE.VERSUS, E_STAGE_CLEAR_TYPE.CLEAR, false);
        Assert.Equal(writes + 1, _writes.Count);
        host.StepFrames(30);

        // A kill between any two writes leaves one of these files: each holds the whole result or none of it.
        foreach (string text in _writes.Skip(writes))
        {
            var prefs = (JsonObject)JsonNode.Parse(text)!;
            int played = Record(prefs, E_USER_DATA.DATA_PVP)["m_iPlayCount"]!.GetValue<int>() - plays;
            int counted = Record(prefs, E_USER_DATA.DATA_PROFILE)["m_iMultiPlayCount"]!.GetValue<int>() - matches;
            Assert.Equal(1, played);
            Assert.Equal(1, counted);
            Assert.False(prefs.ContainsKey(SaveUserData.PVP_IS_PLAYING_KEY));
        }
    }
}
