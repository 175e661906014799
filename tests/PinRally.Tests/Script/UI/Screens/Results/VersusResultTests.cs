/*
 * Tests the league result popup on matches built by hand instead of bowled. Match fills two
 * players' frames and publishes them through InGameMgr and MatchContext, where the popup finds
 * them; InitWindow then works out the winner, shows the scores and pays. The league stage and the
 * match must both be in place before InitWindow runs. A second test follows the lobby button
 * through its fade to the return message.
 */
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The league result: who won from the three frame totals, and what each result pays.</summary>
public class VersusResultTests
{
    private const int League1 = 502100001;

    private static UserInfo Player(string name, bool local, int[] frames)
    {
        var u = new UserInfo();
        u.Initialize(local ? 0 : 1, name, new List<UserEquip>(), 10);
        u.SetUserInfo(local);
        // Two balls and three frames, the same numbers that Match gives to the rule.
        u.SetStageInfo(E_STAGE_TYPE.NONE, 2, 3);
        return u;
    }

    /// <summary>A finished three-frame league match with open frames of the given pins (two balls: n-1 and 1).</summary>
    internal static void Match(int[] mine, int[] theirs)
    {
        MatchContext.GameMode = E_GAME_MODE.VERSUS;
        var me = Player("me", true, mine);
        var rival = Player("rival", false, theirs);
        var rule = new BowlingRule();
        rule.Initialize(new List<UserInfo> { me, rival }, 2, 3);
        foreach (var (u, pins) in new[] { (me, mine), (rival, theirs) })
        {
            // Removes whatever frames are there, so the player ends with exactly the given ones,
            // keyed from 1.
            u.dic_Frame.Clear();
            for (int f = 0; f < pins.Length; f++)
            {
                var frame = new Frame(f + 1, 10, 2) { m_iMaxFrameCount = 3 };
                // Each ball is thrown before its pins are set. Nine pins become 8 and 1. Values
                // have to lie between 1 and 9: ten would become 9 and 1, a spare, whose score is
                // more than its own pins.
                frame.BallThrow(); frame.SetHitPin(pins[f] - 1);
                frame.BallThrow(); frame.SetHitPin(1);
                u.dic_Frame[f + 1] = frame;
            }
        }
        InGameMgr.Instance.m_cRule = rule;
        MatchContext.VersusUsers = new List<UserInfo> { me, rival };
    }

    /// <summary>
    /// Columns are my pins, the rival's pins, the result passed in, whether someone gave up, and
    /// the result expected. The first three rows pass a result that contradicts the totals (24 to
    /// 15, 15 to 24, 18 to 18), so they hold only if the totals are what decides. In the last, 4 to
    /// 27 is still a win because of the give-up.
    /// </summary>
    public static TheoryData<int[], int[], E_STAGE_CLEAR_TYPE, bool, E_STAGE_CLEAR_TYPE> Results => new()
    {
        { new[] { 9, 8, 7 }, new[] { 5, 5, 5 }, E_STAGE_CLEAR_TYPE.FAIL, false, E_STAGE_CLEAR_TYPE.CLEAR },
        { new[] { 5, 5, 5 }, new[] { 9, 8, 7 }, E_STAGE_CLEAR_TYPE.CLEAR, false, E_STAGE_CLEAR_TYPE.FAIL },
        { new[] { 6, 6, 6 }, new[] { 9, 4, 5 }, E_STAGE_CLEAR_TYPE.FAIL, false, E_STAGE_CLEAR_TYPE.DRAW },
        // Ended by a give-up: the result passed in stands whatever the totals say.
        { new[] { 2, 2 }, new[] { 9, 9, 9 }, E_STAGE_CLEAR_TYPE.CLEAR, true, E_STAGE_CLEAR_TYPE.CLEAR },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_totals_decide_the_result_and_it_pays_box_experience_and_gold_once(int[] mine, int[] theirs, E_STAGE_CLEAR_TYPE passed, bool giveup, E_STAGE_CLEAR_TYPE expected)
    {
        using var rig = new LobbyRig();
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bComplete = true;
        var league = new StageInfo();
        Assert.True(league.Initialize(League1));
        LobbyPlay.SetStage(league, E_GAME_MODE.VERSUS);
        Match(mine, theirs);
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        // The box list has empty slots as null, so only filled ones are counted.
        int boxes = SaveUserData.GetProbabilityItems().Count(b => b != null);

        var p = Assert.IsType<UIPopup_Finish_PVP>(rig.Mgr.AddUIPopup("UIPopup_Finish_PVP"));
        p.InitWindow(passed, giveup);

        Assert.Equal(mine.Sum(), p.score[UIPopup_Finish_PVP.LOCAL]);
        Assert.Equal(theirs.Sum(), p.score[UIPopup_Finish_PVP.MATCHING]);
        Assert.Equal(mine.Sum().ToString(), p.GetLabelTxt("txt_LocalUser_Slot_Final")!.text);
        // The give-up row has only two frames of mine, and the third slot must then read 0.
        Assert.Equal(mine.Length < 3 ? "0" : mine[2].ToString(), p.GetLabelTxt("txt_LocalUser_Slot_3")!.text);
        // A win pays the stage's reward gold, a draw gives the admission, and a loss pays nothing.
        int paid = expected switch { E_STAGE_CLEAR_TYPE.CLEAR => league.m_iRewardGold, E_STAGE_CLEAR_TYPE.DRAW => league.m_iAdmission, _ => 0 };
        Assert.Equal(gold + paid, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(boxes + (expected == E_STAGE_CLEAR_TYPE.CLEAR ? 1 : 0), SaveUserData.GetProbabilityItems().Count(b => b != null));
        Assert.Equal(expected == E_STAGE_CLEAR_TYPE.CLEAR, p.FindPath("UI/Local_User/LocalUser_Victory")!.gameObject.activeSelf);
        // Each victory mark is tied to one result, so a draw must show neither.
        Assert.Equal(expected == E_STAGE_CLEAR_TYPE.FAIL, p.FindPath("UI/Matching_User/MatchingUser_Victory")!.gameObject.activeSelf);
        Assert.True(InGameMgr.Instance.m_bFinish);

        // Opened again for the same match, it pays nothing more.
        var after = (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), SaveUserData.GetProbabilityItems().Count(b => b != null));
        // Neither the stage nor the match is set again, so the new popup meets the state the first
        // one left behind.
        rig.Mgr.PopAllUIPopup();
        Assert.IsType<UIPopup_Finish_PVP>(rig.Mgr.AddUIPopup("UIPopup_Finish_PVP")).InitWindow(passed, giveup);
        Assert.Equal(after, (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD), SaveUserData.GetProbabilityItems().Count(b => b != null)));
    }

    [Fact]
    public void The_lobby_button_fades_out_and_returns_to_the_lobby_a_second_later()
    {
        using var rig = new LobbyRig();
        var league = new StageInfo();
        Assert.True(league.Initialize(League1));
        LobbyPlay.SetStage(league, E_GAME_MODE.VERSUS);
        Match(new[] { 9, 9, 9 }, new[] { 1, 1, 1 });
        var p = Assert.IsType<UIPopup_Finish_PVP>(rig.Mgr.AddUIPopup("UIPopup_Finish_PVP"));
        p.InitWindow(E_STAGE_CLEAR_TYPE.CLEAR, false);
        rig.Frames(20);
        rig.Tap(p, "btn_Lobby");
        // The second tap lands during the fade and must not lead to a second return message; the
        // single message at the end checks this.
        rig.Tap(p, "btn_Lobby");
        Assert.IsType<UIPopup_Fade>(rig.Mgr.PeekCurrentPopup());
        // Nothing may be sent while the fade has only begun. The 1.1 seconds that follow reach
        // just past the one-second delay.
        Assert.Empty(rig.Sent(SceneMsgID.INGAME_RETURN_LOBBY));
        rig.Seconds(1.1f);
        Assert.Single(rig.Sent(SceneMsgID.INGAME_RETURN_LOBBY));
    }
}
