using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>Whole matches played headless by the computer's logic on every side, from the "--stage" start.</summary>
public class HeadlessMatchTests
{
    // Some seeds are chosen because a side throws strikes in frames running, so the bonus that reaches two frames
    // ahead is scored by the real match too; if the physics or the computer's aim changes, choose seeds that still do.
    // The league lane does not come out bit for bit the same on every run (the physics library's results vary
    // between processes), so its seed throws its strikes in the first two frames and held them over many runs.
    [Theory]
    [InlineData(502001002, 17, true)]
    [InlineData(502001002, 1, false)]
    [InlineData(502001002, 2, false)]
    [InlineData(502100001, 5, true)]
    [InlineData(502100001, 1, false)]
    [InlineData(502100001, 3, false)]
    [InlineData(502100001, 4, false)]
    public void A_match_plays_to_its_result_with_a_sheet_the_rules_reproduce(int stageId, int seed, bool strikesInARow)
    {
        using var w = new GameTestWorld();
        GameOptions.Current = new GameOptions { Headless = true, StageId = stageId, Auto = true, Seed = seed };
        try
        {
            GameApp.Boot(w.Host!);
            bool done = w.Host!.StepUntil(() => InGameMgr.Exists && InGameMgr.Instance.LastResult != null, 30 * 60 * 20);
            Assert.True(done, "the match did not finish");
            var mgr = InGameMgr.Instance;
            Assert.True(mgr.m_bFinish);
            var rule = mgr.m_cRule!;
            var stage = MatchContext.Stage!;
            bool versus = MatchContext.GameMode == E_GAME_MODE.VERSUS;
            Assert.Equal(stageId >= DirectStageLaunch.FIRST_LEAGUE_STAGE, versus);
            Assert.Equal(versus ? 2 : 1, rule.GetUserInfo().Count);
            bool doubles = false;
            foreach (var u in rule.GetUserInfo())
            {
                var frames = Enumerable.Range(1, u.dic_Frame.Count).Select(n => (IReadOnlyList<int>)u.GetFrameInfo(n)!.lst_Score).ToList();
                doubles |= TenPinReference.HasStrikesInARow(frames);
                Assert.InRange(frames.Count, 1, stage.m_iMaxFrameCount);
                foreach (var f in frames.Take(frames.Count - 1))
                {
                    Assert.InRange(f.Count, 1, stage.m_iBallCount);
                    Assert.InRange(f.Sum(), 0, 10);
                }
                if (versus)
                {
                    // A plain league game is played to its last frame by both sides.
                    Assert.Equal(stage.m_iMaxFrameCount, frames.Count);
                    Assert.True(u.FinishFrame());
                }
                Assert.Equal(TenPinReference.Score(frames, stage.m_iMaxFrameCount), BowlingRule.GetTotal(rule.GetUserScore(u)));
            }
            if (strikesInARow) Assert.True(doubles, $"seed {seed} no longer throws strikes in frames running on {stageId}:\n{DirectStageLaunch.FrameSheet(mgr)}");
            Assert.Equal(rule.GetClearType(MatchContext.GameMode), mgr.LastResult);
            var sheet = DirectStageLaunch.FrameSheet(mgr);
            Assert.Contains("result " + mgr.LastResult, sheet);
        }
        finally
        {
            GameOptions.Current = new GameOptions();
            MatchContext.Stage = null;
            MatchContext.GameMode = E_GAME_MODE.NONE;
        }
    }
}
