using System.Text.RegularExpressions;
using static PinRally.Tests.content.ContentTables;

namespace PinRally.Tests.content;

/// <summary>
/// Where a screen has a fixed number of slots for rows of a table, the content fills exactly those slots: no
/// row is played or granted that its screen cannot show.
/// </summary>
public class ContentSlotCountTests
{
    private static string LayoutFile(string path) =>
        Engine.Assets.AssetRegistry.ResolveTextFile("Prefabs/UI/" + path) ?? throw new FileNotFoundException("no layout " + path);

    /// <summary>How many numbered slots of that name pattern ({0} the number) the layout holds.</summary>
    private static int Slots(string layout, string pattern)
    {
        string xml = File.ReadAllText(LayoutFile(layout));
        int n = 0;
        while (Regex.IsMatch(xml, "name=\"" + Regex.Escape(string.Format(pattern, n + 1)) + "\"")) n++;
        Assert.True(n > 0, $"{layout} has no {pattern}");
        return n;
    }

    [Fact]
    public void A_league_match_plays_as_many_frames_as_its_result_card_has_slots()
    {
        int slots = Slots("Popup/UIPopup_Finish_PVP", "txt_LocalUser_Slot_{0}");
        Assert.Equal(slots, Slots("Popup/UIPopup_Finish_PVP", "txt_MatchingUser_Slot_{0}"));
        var leagues = Stages.Where(s => s.m_nPlayType == (int)E_PLAY_TYPE.PVP).ToList();
        Assert.NotEmpty(leagues);
        Assert.All(leagues, l => Assert.True(l.m_nFrameCount == slots, $"league {l.m_nindex} plays {l.m_nFrameCount} frames, its card shows {slots}"));
    }

    [Fact]
    public void Every_wheel_fills_the_wheels_slices_and_every_board_the_books_days()
    {
        int slices = Slots("Popup/UIPopup_Roulette", "img_Roulette_Item_0{0}");
        foreach (var wheel in Rows<KDailyWheelTable, DailyWheelTable>().GroupBy(r => r.m_nTourLevel))
        {
            // Position 0 is the wheel's header row (its draw range); the rest are its slices.
            Assert.True(wheel.Count() - 1 == slices, $"the wheel of league {wheel.Key} has {wheel.Count() - 1} slices, the wheel shows {slices}");
        }
        int days = Slots("Popup/UIPopup_Daily_Reward", "btn_D_Reward_Slot_0{0}");
        foreach (var board in Rows<KDailyRewardTable, DailyRewardTable>().GroupBy(d => d.m_nBoard_Type))
            Assert.True(board.Count(d => d.m_nDay_Num > 0) == days, $"board {board.Key} has {board.Count(d => d.m_nDay_Num > 0)} days, the book shows {days}");
    }

    [Fact]
    public void The_home_page_shows_every_league_box_slot_the_record_keeps()
    {
        Assert.Equal(Box.SLOT_COUNT, Slots("UI_Lobby", "btn_BoxSlot_0{0}"));
    }

    [Fact]
    public void An_alley_or_league_card_names_one_pin_level_on_its_badge_and_in_its_advice()
    {
        // The badge shows the group's (or league's) number as the level; the advice the stage's own pin level.
        var played = Stages.Where(s => s.m_nStageNumber > 0 && s.m_nPlayType is (int)E_PLAY_TYPE.STAGE or (int)E_PLAY_TYPE.PVP
            && s.m_nStageGroup is >= 1 and <= 8 && s.m_nNextStage != s.m_nindex).ToList();
        Assert.NotEmpty(played);
        Assert.All(played, s => Assert.True(s.m_nPinLV == s.m_nStageGroup, $"stage {s.m_nindex} of group {s.m_nStageGroup} has pins of level {s.m_nPinLV}"));
    }
}
