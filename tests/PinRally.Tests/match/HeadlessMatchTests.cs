using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>Whole matches played headless by the computer's logic on every side, from the "--stage" start.</summary>
public class HeadlessMatchTests
{
    /// <summary>Ten-pin totals from the frames' rolls: strikes take the next two rolls, spares the next one.</summary>
    private static int Reference(List<List<int>> frames)
    {
        var flat = frames.SelectMany(f => f).ToList();
        int total = 0, at = 0;
        for (int i = 0; i < frames.Count; i++)
        {
            var f = frames[i];
            int sum = f.Sum();
            int next = at + f.Count;
            int Later(int k) => next + k < flat.Count ? flat[next + k] : 0;
            bool last = i == frames.Count - 1 && f.Count == 3;
            if (!last && f.Count >= 1 && f[0] == 10 && f.Count <= 2) sum += Later(0) + Later(1);
            else if (!last && f.Count == 2 && sum == 10) sum += Later(0);
            total += sum;
            at = next;
        }
        return total;
    }

    [Theory]
    [InlineData(502001002, 1)]
    [InlineData(502001002, 2)]
    [InlineData(502100001, 3)]
    [InlineData(502100001, 4)]
    [InlineData(502100001, 5)]
    public void A_match_plays_to_its_result_with_a_sheet_the_rules_reproduce(int stageId, int seed)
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
            foreach (var u in rule.GetUserInfo())
            {
                var frames = Enumerable.Range(1, u.dic_Frame.Count).Select(n => u.GetFrameInfo(n)!.lst_Score).ToList();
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
                Assert.Equal(Reference(frames), BowlingRule.GetTotal(rule.GetUserScore(u)));
            }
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
