/*
 * Starts a real single-player match, hands it a finished result without throwing a ball, and
 * follows that result to three places: the popup card, the stage remembered in CommonData, and the
 * analytics log file. The popup needs the host to be stepped, and the log has to be idle before it
 * is read. EndMatch runs even after a failed assertion, because the managers involved are shared
 * singletons.
 */
using System.Text.Json.Nodes;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.match;

/// <summary>
/// The end of a single-player stage in the running game: the result card, the furthest stage remembered for the
/// lobby's map, and the stage's analytics event.
/// </summary>
public class StageEndTests
{
    [Theory]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, "FAIL")]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, "CLEAR")]
    public void A_stage_result_opens_its_card_and_reaches_the_analytics_record(E_STAGE_CLEAR_TYPE clear, string param)
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            BallCarouselTests.Started(host, 502001002); // group 1, stage 2: knock down 15 pins
            // Emptied first, so that the null check after a failure shows that this result stored
            // nothing.
            CommonData.Instance.ClearPreFinalStage();
            // Read before the result is handed in, because a clear is expected to remember the
            // furthest stage as it stood beforehand.
            int furthest = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage;

            // No ball has been thrown, which is why the failure text reads 0 of 15.
            InGameMgr.Instance.GameResult(MatchContext.GameMode, clear, false);
            Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Finish, 30 * 10));
            var card = (UIPopup_Finish)UIMgr.Instance.PeekCurrentPopup()!;
            var fail = card.GetLabelTxt("txt_Fail_Default_Desc")!;
            if (clear == E_STAGE_CLEAR_TYPE.FAIL)
            {
                Assert.True(fail.gameObject.activeInHierarchy);
                Assert.Equal("Pins : 0/15", fail.text);
                Assert.Null(CommonData.Instance.PreFinalStage);
            }
            else
            {
                Assert.False(fail.gameObject.activeInHierarchy);
                Assert.Equal(furthest, CommonData.Instance.PreFinalStage?.m_iStageID);
            }

            var log = GPGSMgr.Instance.Analytics;
            // The file is read straight from disk, so pending records must be written first or the
            // STAGE line could be missed.
            Assert.True(log.WaitIdle(TimeSpan.FromSeconds(5)));
            var stageLines = File.ReadAllLines(log.FilePath).Select(l => JsonNode.Parse(l)!.AsObject())
                .Where(l => (string?)l["name"] == "STAGE").ToList();
            var line = Assert.Single(stageLines);
            Assert.Equal(param, (string?)line["param"]);
            Assert.Equal("1_2", (string?)line["value"]);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
