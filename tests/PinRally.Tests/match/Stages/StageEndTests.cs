/*
 * Exercises a running match from outside, through the singleton managers. One class hands a
 * finished result to the match and follows it to the popup card, the remembered stage and the
 * analytics file; the other checks the camera area and spawns two objects through a scene event.
 * Both start the same stage with BallCarouselTests.Started and must call EndMatch in a finally
 * block, since the managers keep their state beyond a test.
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
    /// <summary>
    /// The second value is the text expected in the analytics record, so each verdict is checked
    /// both on screen and in the log.
    /// </summary>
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
            // Clears anything remembered earlier. Without this, the null check for a failed stage
            // could trip over an older value.
            CommonData.Instance.ClearPreFinalStage();
            // Taken before GameResult so that the comparison uses the progress from before this
            // clear.
            int furthest = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage;

            InGameMgr.Instance.GameResult(MatchContext.GameMode, clear, false);
            // The card does not have to open at once: the host is stepped up to 300 times until it
            // is the current popup.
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
            // Waits for outstanding writes, since the next statement reads the log file directly.
            Assert.True(log.WaitIdle(TimeSpan.FromSeconds(5)));
            var stageLines = File.ReadAllLines(log.FilePath).Select(l => JsonNode.Parse(l)!.AsObject())
                .Where(l => (string?)l["name"] == "STAGE").ToList();
            // Exactly one STAGE record may exist, so reporting the same result twice fails here.
            var line = Assert.Single(stageLines);
            Assert.Equal(param, (string?)line["param"]);
            // The value joins group and stage number: group 1, stage 2 gives 1_2.
            Assert.Equal("1_2", (string?)line["value"]);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}

/// <summary>The match scene's set-up of its camera and the objects it places on request.</summary>
public class MatchSceneSetupTests
{
    [Fact]
    public void The_match_camera_follows_within_its_area_and_placed_objects_stand_as_asked()
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            BallCarouselTests.Started(host, 502001002);
            var area = CameraMgr.Instance.GetActiveCamera()!.Area;
            Assert.Equal((-10f, 10f, 20f, 20f), (area.x, area.y, area.width, area.height));

            // Remembers the actors that the match already has, so that only those added by the
            // event are examined.
            var before = CharacterMgr.Instance.ObjectActors.Values.ToHashSet();
            var crate = new SettingInfo(300300006, new System.Numerics.Vector3(0.3f, 0f, 5f), new System.Numerics.Vector3(0f, 45f, 0f), new System.Numerics.Vector3(2f, 2f, 2f));
            var barrel = new SettingInfo(300300004, new System.Numerics.Vector3(-0.4f, 0f, 7f), System.Numerics.Vector3.Zero, System.Numerics.Vector3.One);
            // The host is not stepped between this call and the check below, so the objects must
            // exist as soon as the event returns.
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_OBJECT_SPAWN, new List<SettingInfo> { crate, barrel });
            var made = CharacterMgr.Instance.ObjectActors.Values.Where(a => !before.Contains(a)).ToList();
            Assert.Equal(2, made.Count);
            // Relies on the new actors being listed in the order requested, the crate first and
            // the barrel second.
            var t = made[0].GameObject!.transform;
            Assert.Equal(crate.pos, t.position);
            // Position and scale must match exactly, while the angle is compared to two decimals,
            // which leaves room for float rounding.
            Assert.Equal(45f, t.eulerAngles.Y, 2);
            Assert.Equal(crate.scale, t.localScale);
            Assert.Equal(barrel.pos, made[1].GameObject!.transform.position);
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
