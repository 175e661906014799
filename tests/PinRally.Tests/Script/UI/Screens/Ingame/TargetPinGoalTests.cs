using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The goal a red-pin stage shows: the red pins to knock down when the rack has any, the stage's own clear
/// number when it only guards golden pins. In a real match of each kind of rack, read with the clear number
/// set apart from the red-pin count so the two cannot be mistaken for each other.
/// </summary>
public class TargetPinGoalTests
{
    // stage, red pins to leave as red (-1: all), red pins expected, golden pins expected, goal expected
    [Theory]
    [InlineData(502001003, -1, 3, 0, 3)]
    [InlineData(502003005, -1, 1, 2, 1)]
    [InlineData(502003005, 0, 0, 2, StandInCondition)]
    public void The_goal_is_the_red_pin_count_unless_the_rack_only_guards_pins(int stageId, int keepRed, int red, int golden, int goal)
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = MatchOpeningTests.Boot(host, stageId)!;
            Assert.NotNull(hud);
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 30 * 10), "the opening did not end");
            var stage = MatchContext.Stage!;
            // As the match shows it to the player, with the stage's own numbers.
            Assert.StartsWith($"<color=yellow>Pins</color>:0/{stage.m_iClearCondition} ", MatchOpeningTests.TextOf(hud, "txt_CurrentState"));

            if (keepRed >= 0)
            {
                int seen = 0;
                foreach (var pin in stage.lst_PinInfo!.Where(g => g != null).SelectMany(g => g!))
                    if (pin.m_eObjectState == E_OBJECT_STATE.REMOVE_TARGET && ++seen > keepRed) pin.m_eObjectState = E_OBJECT_STATE.NONE;
            }
            stage.m_iClearCondition = StandInCondition;
            var mgr = InGameMgr.Instance;
            Assert.Equal(red, mgr.GetMaxConditionPinCount());
            Assert.Equal(golden, mgr.GetPinTypeCount(E_OBJECT_STATE.DONT_HIT_TARGET).Count);

            var objective = new ClearObjective(stage);
            Assert.Equal((0, goal), objective.GetProgress());
            Assert.Equal($"0/{goal}", objective.GetCounting());
            Assert.Equal(red > 0 ? red : StandInCondition, objective.GetObjectiveNumber());
        }
        finally { BallCarouselTests.EndMatch(); }
    }

    /// <summary>A clear number no real rack's red-pin count equals.</summary>
    private const int StandInCondition = 7;
}
