using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI;

/// <summary>
/// The pin diagram at the top of a stage match: its ten icons laid out as the rack stands (a triangle, or rows
/// of four), the pins to knock down and the pins to keep standing in their own colours, fallen pins taken off.
/// </summary>
public class PinDiagramTests
{
    /// <summary>Rows of 1, 2, 3 and 4 from the head pin, 30 apart across and 15 down the lane.</summary>
    private static Vector2 Triangle(int k)
    {
        int row = k < 1 ? 0 : k < 3 ? 1 : k < 6 ? 2 : 3;
        int col = k - new[] { 0, 1, 3, 6 }[row];
        return new Vector2(col * 30f - row * 15f, row * 15f - 20f);
    }

    /// <summary>Rows of four, 30 apart across and 20 down the lane, centred.</summary>
    private static Vector2 Square(int k) => new(k % 4 * 30f - 45f, k / 4 * 20f - 20f);

    // stage, the rack shape it is played with (the stages' own racks are triangles: a rack of rows of four is
    // set on the stage in play and the diagram drawn again, as a new rack draws it)
    [Theory]
    [InlineData(502003005, E_PIN_BATCH_SHAPE.TRIANGLE)]
    [InlineData(502003005, E_PIN_BATCH_SHAPE.SQURE)]
    [InlineData(502001002, E_PIN_BATCH_SHAPE.TRIANGLE)]
    public void The_diagram_shows_the_rack_its_special_pins_and_what_fell(int stageId, E_PIN_BATCH_SHAPE shape)
    {
        using var w = new GameTestWorld();
        try
        {
            var host = w.Host!;
            var hud = MatchOpeningTests.Boot(host, stageId)!;
            Assert.NotNull(hud);
            Assert.True(host.StepUntil(() => !hud.m_bLockStageState, 30 * 10), "the opening did not end");
            var stage = MatchContext.Stage!;
            if (stage.m_eBatchShape![0] != shape)
            {
                stage.m_eBatchShape[0] = shape;
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY, true);
            }
            var pins = stage.lst_PinInfo![0]!;
            var icons = Enumerable.Range(1, 10).Select(n => hud.FindPath($"Canvas/TopRoot/Top/img_Profile_Back/Img_Pin/img_Pin_{n:00}")!.gameObject).ToList();
            // The sprite a plain pin keeps, as laid out, is neither special colour.
            string plain = icons[pins.FindIndex(p => p.m_eObjectState == E_OBJECT_STATE.NONE)].GetComponent<Image>()!.sprite!.name;
            Assert.DoesNotContain(plain, new[] { "pin_yellow", "pin_red" });
            for (int k = 0; k < 10; k++)
            {
                var at = icons[k].GetComponent<RectTransform>()!.anchoredPosition;
                var expected = shape == E_PIN_BATCH_SHAPE.TRIANGLE ? Triangle(k) : Square(k);
                Assert.True(Vector2.Distance(expected, at) < 0.01f, $"pin {k + 1} drawn at {at}, not {expected}");
                Assert.True(icons[k].activeSelf, $"pin {k + 1} hidden before any throw");
                string sprite = icons[k].GetComponent<Image>()!.sprite!.name;
                string want = pins[k].m_eObjectState switch
                {
                    E_OBJECT_STATE.REMOVE_TARGET => "pin_yellow",
                    E_OBJECT_STATE.DONT_HIT_TARGET => "pin_red",
                    _ => plain,
                };
                Assert.True(want == sprite, $"pin {k + 1} ({pins[k].m_eObjectState}) drawn as {sprite}, not {want}");
            }

            // Fallen pins leave the diagram; a new rack brings every icon back.
            var fallen = new List<int> { 0, 4, 9 };
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN, fallen, true);
            for (int k = 0; k < 10; k++) Assert.Equal(!fallen.Contains(k), icons[k].activeSelf);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY, true);
            Assert.All(icons, i => Assert.True(i.activeSelf));
        }
        finally { BallCarouselTests.EndMatch(); }
    }
}
