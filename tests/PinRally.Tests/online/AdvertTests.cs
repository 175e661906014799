/*
 * Drives adverts through GPGSMgr frame by frame and checks which events reach the current scene,
 * what they carry and what state is left behind. Make puts a recording scene in the lobby's place,
 * so a test starts an advert, steps the world's host and then reads the recorded list. The
 * managers are singletons and AdvertsAvailable is static, so tests that change that flag put it
 * back in a finally block. MatchAdvertTests takes the same path from a real match scene, starting
 * with a scene event instead of a direct call.
 */
using PinRally.Engine.Core;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

public class AdvertTests
{
    private sealed class Listening : Scene
    {
        public readonly List<(SceneMsgID Id, object? P1)> Events = new();
        public override SceneID GetSceneID() => SceneID.LOBBY;
        public override bool OnLoad() => true;
        public override bool OnEnter() => true;
        /// <summary>
        /// Keeps the id and first argument in order of arrival; p2 is dropped, so no test can check
        /// it.
        /// </summary>
        public override bool OnEvent(uint uID, object? p1, object? p2) { Events.Add(((SceneMsgID)uID, p1)); return false; }
    }

    /// <summary>
    /// The caller must dispose the returned world, which each test does through its own using
    /// variable.
    /// </summary>
    private static (GameTestWorld, Listening) Make()
    {
        var w = new GameTestWorld();
        var lobby = new Listening();
        // Set before SetScene, so that the lobby's scene name resolves to the recorder; any other
        // name gets an empty scene.
        SceneMgr.SceneFactoryOverride = name => name.EndsWith("LobbyScene") ? lobby : new NullScene();
        SceneMgr.Instance.Initialize(null);
        SceneMgr.Instance.SetScene(SceneID.LOBBY, false);
        GPGSMgr.Instance.Initialize(null);
        return (w, lobby);
    }

    [Fact]
    public void A_watched_advert_answers_with_its_request_and_clears_it()
    {
        var (w, lobby) = Make();
        using var _ = w;
        var request = new StructAD(AD_VIEW_TYPE.FREE_STAMINA, E_AD_REWARD_TYPE.FREE_STAMINA, 3);
        GPGSMgr.Instance.PlayFullAD(request);
        Assert.True(AdvertScreen.Showing);
        Assert.False(Engine.Input.Input.Enabled);
        // The answer must not come within the first 30 frames, so an advert that rewards at once
        // fails here.
        w.Host!.StepFrames(30);
        Assert.Empty(lobby.Events);
        Assert.True(w.Host.StepUntil(() => lobby.Events.Count > 0, 120));
        var (id, p1) = Assert.Single(lobby.Events);
        // The event has a gacha name though stamina was asked for; the request passed back as p1
        // tells the scene which reward to give.
        Assert.Equal(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, id);
        var answered = Assert.IsType<StructAD>(p1);
        Assert.True(answered.m_bValid);
        Assert.Equal((E_AD_REWARD_TYPE.FREE_STAMINA, 3), (answered.m_iRewardType, answered.m_iRewardValue));
        // The manager's own request is cleared while the one handed to the scene stays valid, so
        // the scene can still read its reward.
        Assert.False(GPGSMgr.Instance.m_sAD.m_bValid);
        Assert.Equal(AD_VIEW_TYPE.NONE, GPGSMgr.Instance.curADType);
        Assert.False(AdvertScreen.Showing);
        Assert.True(Engine.Input.Input.Enabled);
    }

    [Fact]
    public void The_interstitial_reports_its_own_event()
    {
        var (w, lobby) = Make();
        using var _ = w;
        GPGSMgr.Instance.PlayInterAD();
        Assert.True(w.Host!.StepUntil(() => lobby.Events.Count > 0, 150));
        Assert.Equal(SceneMsgID.AD_STAGE_INTER_SUCCESS, lobby.Events[0].Id);
        Assert.Null(lobby.Events[0].P1);
    }

    [Fact]
    public void An_advert_closed_before_its_reward_answers_with_the_failure_event_and_the_next_one_loads()
    {
        var (w, lobby) = Make();
        using var _ = w;
        var request = new StructAD(AD_VIEW_TYPE.FREE_EQUIP, E_AD_REWARD_TYPE.FREE_EQUIP, 1);
        GPGSMgr.Instance.PlayFullAD(request);
        // Ten frames is well short of the 30 after which a watched advert still has no answer, so
        // the close comes before the reward.
        w.Host!.StepFrames(10);
        GPGSMgr.Instance.CloseAdvertEarly();
        Assert.True(w.Host.StepUntil(() => lobby.Events.Count > 0, 30));
        var (id, p1) = Assert.Single(lobby.Events);
        Assert.Equal(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, id);
        Assert.Equal(E_AD_REWARD_TYPE.FREE_EQUIP, Assert.IsType<StructAD>(p1).m_iRewardType);
        Assert.False(AdvertScreen.Showing);
        // Gives the manager two frames after the failure to have another advert ready.
        w.Host.StepFrames(2);
        Assert.True(GPGSMgr.Instance.rewardAd_AdMob);
    }

    [Fact]
    public void With_no_advert_to_give_the_wait_ends_in_the_failure_event_and_the_no_video_dialog()
    {
        var (w, lobby) = Make();
        using var _ = w;
        UIMgr.ResetInstance();
        Assert.True(UIMgr.Instance.Initialize(null));
        bool before = GPGSMgr.AdvertsAvailable;
        GPGSMgr.AdvertsAvailable = false;
        try
        {
            // Asked for after the flag is turned off, so the play call below finds nothing loaded
            // and returns false.
            GPGSMgr.Instance.RequestReward_AdMob();
            w.Host!.StepFrames(2);
            Assert.False(GPGSMgr.Instance.PlayRewardAD_AdMob());
            w.Host.StepFrames(3);
            Assert.True(UIMgr.Instance.IsWating());
            Assert.True(w.Host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton, 120));
            // FramesRun includes the 5 frames stepped above, so this range is tighter than the
            // wait's own limit, which would allow 5 + 120 = 125.
            Assert.InRange(w.Host.FramesRun, 85, 110);
            Assert.False(AdvertScreen.Showing);
            // Steps past the dialog so that a repeated answer would be caught by the single-event
            // check.
            w.Host.StepFrames(5);
            // The request is answered, so whatever waits for it is freed.
            var (id, p1) = Assert.Single(lobby.Events);
            Assert.Equal(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, id);
        }
        finally { GPGSMgr.AdvertsAvailable = before; }
    }

    [Fact]
    public void An_interstitial_with_none_loaded_counts_as_watched_on_the_next_frame()
    {
        var (w, lobby) = Make();
        using var _ = w;
        bool before = GPGSMgr.AdvertsAvailable;
        GPGSMgr.AdvertsAvailable = false;
        try
        {
            GPGSMgr.Instance.RequestInterAd_AdMob();
            w.Host!.StepFrames(2);
            GPGSMgr.Instance.PlayInterAD();
            Assert.False(AdvertScreen.Showing);
            // One frame is enough, and the outcome is success: unlike a missing reward advert, a
            // missing interstitial does not report failure.
            w.Host.StepFrames(1);
            Assert.Equal(SceneMsgID.AD_STAGE_INTER_SUCCESS, Assert.Single(lobby.Events).Id);
        }
        finally { GPGSMgr.AdvertsAvailable = before; }
    }

    /// <summary>
    /// A null expectation marks a kind with no analytics name: it logs an error and reports
    /// nothing, not even Total_AD. FREE_STAMINA reports AD_RechageStamina and then Total_AD, in
    /// that order and with that spelling.
    /// </summary>
    [Theory]
    [InlineData(E_AD_REWARD_TYPE.FREE_STAMINA, "AD_RechageStamina")]
    [InlineData(E_AD_REWARD_TYPE.ATTEND_BONUS, "AD_DailyReward_Double")]
    [InlineData(E_AD_REWARD_TYPE.FREE_EQUIP, null)]
    public void Advert_analytics_name_the_reward_kind_then_the_total(E_AD_REWARD_TYPE kind, string? expected)
    {
        using var w = new GameTestWorld();
        using var logs = new LogCapture();
        var g = GPGSMgr.Instance;
        g.ADJustEvent_Show_AD(kind);
        if (expected == null)
        {
            Assert.Empty(g.ReportedEvents);
            Assert.Contains((LogLevel.Error, $"Unexpected ad type : {kind}"), logs.Lines);
        }
        else Assert.Equal(new[] { expected, "Total_AD" }, g.ReportedEvents);
    }
}

public class MatchAdvertTests
{
    [Fact]
    public void The_match_scene_shows_a_requested_advert_and_reports_its_reward()
    {
        using var w = new GameTestWorld();
        try
        {
            // Inside the try, so that EndMatch runs even when the match fails to start.
            Assert.NotNull(PinRally.Tests.Script.UI.BallCarouselTests.StartMatch(w, 502001002));
            var request = new StructAD(AD_VIEW_TYPE.STAGE_RETRY, E_AD_REWARD_TYPE.STAGE_RETRY, 0);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW, request);
            Assert.True(AdvertScreen.Showing);
            Assert.Equal(AD_VIEW_TYPE.STAGE_RETRY, GPGSMgr.Instance.curADType);
            // Waits for both the card to go and the request to be cleared.
            Assert.True(w.Host!.StepUntil(() => !AdvertScreen.Showing && GPGSMgr.Instance.curADType == AD_VIEW_TYPE.NONE, 200));
            // A stage retry is reported under the same name as free stamina.
            Assert.Contains("AD_RechageStamina", GPGSMgr.Instance.ReportedEvents);
        }
        finally { PinRally.Tests.Script.UI.BallCarouselTests.EndMatch(); }
    }
}
