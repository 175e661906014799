/*
 * Plays a whole automatic league match in a headless test world, once per seed, until the finish
 * popup is the current one. It then compares the users' frame dictionaries, the totals BowlingRule
 * derives from their scores, and what the card holds. The stage is read from static match state,
 * so the checks come before the cleanup clears it.
 */
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>A league match, its recorded result and its result card judge the same frames.</summary>
public class LeagueResultAgreementTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_card_shows_every_frame_played_and_agrees_with_the_recorded_result(int seed)
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = DirectStageLaunch.FIRST_LEAGUE_STAGE, Auto = true, Seed = seed };
        try
        {
            GameApp.Boot(w.Host!);
            // StepUntil gets a limit of 36000 steps, so a match that never shows its card fails
            // here.
            Assert.True(w.Host!.StepUntil(() => UIMgr.Exists && UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish_PVP, 30 * 60 * 20), "no result card");
            var mgr = InGameMgr.Instance;
            var card = (UIPopup_Finish_PVP)UIMgr.Instance.PeekCurrentPopup()!;
            var local = mgr.GetUserInfo().First(u => u.m_bIsLocal);
            var rival = mgr.GetUserInfo().First(u => !u.m_bIsLocal);
            // Every frame played has its slot on the card: the card's totals are the match's totals.
            Assert.Equal(MatchContext.Stage!.m_iMaxFrameCount, local.dic_Frame.Count);
            // Slots count from 1: with N frames played, slot N exists and slot N + 1 does not.
            Assert.NotNull(card.FindControl("txt_LocalUser_Slot_" + local.dic_Frame.Count));
            Assert.Null(card.FindControl("txt_LocalUser_Slot_" + (local.dic_Frame.Count + 1)));
            Assert.Equal(BowlingRule.GetTotal(mgr.GetUserScore(local)!), card.score[UIPopup_Finish_PVP.LOCAL]);
            Assert.Equal(BowlingRule.GetTotal(mgr.GetUserScore(rival)!), card.score[UIPopup_Finish_PVP.MATCHING]);
            Assert.Equal(mgr.LastResult, card.UpdateClearType());
            Assert.Equal(BowlingRule.GetTotal(mgr.GetUserScore(local)!).ToString(), card.GetLabelTxt("txt_LocalUser_Slot_Final")!.text);
        }
        finally
        {
            // These statics outlive the test, so they are reset even when an assertion throws.
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
