/*
 * Opens the missions pop-up from the lobby and checks what it displays against the saved mission
 * record and the level tables. Open hands back both the rig and the pop-up, and the caller
 * disposes the rig. The slot test edits the record and refills the page, the countdown test
 * freezes the clock at chosen times, and the scroll test compares the first row with the top of
 * the view after a tab change.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI.Popups;

/// <summary>The missions pop-up: each slot shows its saved progress against its level's goal, the totals and the reset countdown.</summary>
public class MissionPopupTests
{
    /// <summary>
    /// Looked up on each use, so changes made through it land in the record the pop-up reads.
    /// </summary>
    private static Mission Record => SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;

    private static (LobbyRig, UIPopup_Mission_Info) Open()
    {
        var rig = new LobbyRig();
        rig.Frames(20);
        rig.Mgr.PopAllUIPopup();
        rig.Frames(2);
        // CheckTable runs after the lobby has settled and before the pop-up opens, so the page is
        // first filled from the checked data.
        SaveUserData.CheckTable();
        rig.Tap(rig.Lobby!, "btn_StageAchieve");
        rig.Frames(10);
        return (rig, Assert.IsType<UIPopup_Mission_Info>(rig.Mgr.PeekCurrentPopup()));
    }

    /// <summary>
    /// The path must lead to an existing node with a Text; a missing one throws and fails the test.
    /// </summary>
    private static string Label(GameObject slot, string path) => slot.transform.Find(path)!.gameObject.GetComponent<Text>()!.text;

    /// <summary>Progress below, at and past the goal, and a taken mission.</summary>
    [Theory]
    [InlineData(0, -1, false)]
    [InlineData(1, 0, false)]
    [InlineData(2, 7, false)]
    [InlineData(0, 0, true)]
    public void A_slot_shows_its_progress_capped_at_the_goal_and_the_taken_mark(int type, int overGoal, bool taken)
    {
        var (rig, p) = Open();
        using (rig)
        {
            var levels = p.dic_MissionBox[E_MISSION_CATEGORY.MISSION].Values.ElementAt(type);
            // Mission types and levels count from 1 while both lists count from 0, hence the two
            // subtractions here and on the next line.
            var saved = Record.lst_Mission[levels[0].m_iMissionType - 1];
            var info = levels[saved.m_iCurLevel - 1];
            // With a goal of 10, the offsets -1, 0 and 7 save 9, 10 and 17, which must show as
            // 9/10, 10/10 and 10/10.
            saved.m_iCurCount = info.m_iCompleteCount + overGoal;
            saved.isGet = taken;
            // The page was filled before the record was edited, so it is filled again by way of
            // the other category to bring the new values into the slots.
            p.InitPage(E_MISSION_CATEGORY.SKIN);
            p.InitPage(E_MISSION_CATEGORY.MISSION);
            rig.Frames(2);
            var slot = p.listScrollItem[type];
            int shown = Math.Min(info.m_iCompleteCount, saved.m_iCurCount);
            Assert.Equal($"{shown}/{info.m_iCompleteCount}", Label(slot, "MissionProgress/img_ProgressFrame/txt_ProgressCount"));
            var gauge = slot.transform.Find("MissionProgress/img_ProgressFrame/img_Progress_Gauge")!.gameObject.GetComponent<Image>()!;
            // The gauge follows the capped number too: 17 of 10 fills it to 1, not 1.7.
            Assert.Equal(shown / (float)info.m_iCompleteCount, gauge.fillAmount, 3);
            Assert.Equal(taken, slot.transform.Find("img_ItemBack/CheckMark")!.gameObject.activeSelf);
            Assert.Equal($"x{info.m_iRewardCount}", Label(slot, "img_ItemBack/img_ItemIcon/txt_itemCount"));

            int total = 0;
            // The method returns the cleared count and gives the total through the ref argument;
            // the label must show the same pair.
            int cleared = p.GetClearMissionCount(E_MISSION_CATEGORY.MISSION, ref total);
            Assert.Equal(p.dic_MissionBox[E_MISSION_CATEGORY.MISSION].Count, total);
            Assert.Equal($"{cleared}/{total}", p.GetLabelTxt("txt_Mission_Count")!.text);
            // Pressing the tab already shown keeps its slots.
            var before = p.listScrollItem.ToList();
            p.btn_ChangeMissionType(E_MISSION_CATEGORY.MISSION);
            Assert.Equal(before, p.listScrollItem);
        }
    }

    /// <summary>
    /// Seconds are dropped, not rounded: 30 seconds left reads 0h 0m, and one second past midnight
    /// leaves 23:59:59, shown as 23h 59m. Exactly at midnight the countdown reads 0h 0m rather than
    /// 24 hours.
    /// </summary>
    [Theory]
    [InlineData(12, 30, 0, "11h 30m")]
    [InlineData(23, 59, 30, "0h 0m")]
    [InlineData(0, 0, 0, "0h 0m")]
    [InlineData(0, 0, 1, "23h 59m")]
    public void The_reset_countdown_runs_to_the_next_utc_midnight(int h, int m, int s, string want)
    {
        try
        {
            var (rig, p) = Open();
            using (rig)
            {
                // The clock is frozen only once the pop-up is open, so the two frames after it
                // must refresh a countdown already on screen.
                GameClock.Freeze(new DateTime(2026, 3, 10, h, m, s, DateTimeKind.Utc));
                rig.Frames(2);
                Assert.Equal(want, p.listResetTime[0]);
                Assert.Contains(want, p.GetLabelTxt("txt_ResetTime")!.text);
            }
        }
        finally { GameClock.UseSystemClock(); }
    }

    /// <summary>Each tab opens at its first row, whatever the other tab was scrolled to.</summary>
    [Theory]
    [InlineData(E_MISSION_CATEGORY.MISSION, E_MISSION_CATEGORY.SKIN)]
    [InlineData(E_MISSION_CATEGORY.SKIN, E_MISSION_CATEGORY.MISSION)]
    public void A_tab_opens_at_its_first_row_after_the_other_was_scrolled(E_MISSION_CATEGORY from, E_MISSION_CATEGORY to)
    {
        var (rig, p) = Open();
        using (rig)
        {
            p.btn_ChangeMissionType(from);
            rig.Frames(2);
            var scroll = p.FindPath("img_BG/Scroll View")!.gameObject.GetComponent<ScrollRect>()!;
            var content = scroll.content!;
            // Position 0 is the bottom of the list. The content must really have moved by more
            // than 50, or the tab change below would prove nothing.
            scroll.verticalNormalizedPosition = 0f;
            rig.Frames(2);
            Assert.True(content.anchoredPosition.Y > 50f, $"the {from} list scrolls down (content at {content.anchoredPosition.Y})");
            p.btn_ChangeMissionType(to);
            rig.Frames(10);
            var corners = new System.Numerics.Vector2[4];
            scroll.viewport!.GetCanvasCorners(corners);
            float viewTop = corners.Max(c => c.Y);
            // The same array is filled again here, so the view's top had to be taken out of it
            // first. The largest Y of the four corners is the top edge.
            p.listScrollItem[0].GetComponent<RectTransform>()!.GetCanvasCorners(corners);
            float firstTop = corners.Max(c => c.Y);
            Assert.True(firstTop <= viewTop + 0.5f, $"the first {to} row's top {firstTop:0} lies above the view's top {viewTop:0}");
            // Together the two checks accept a narrow band: with the view's top at 600, the row's
            // top may lie from 560 to 600.5.
            Assert.True(firstTop >= viewTop - 40f, $"the first {to} row's top {firstTop:0} lies far below the view's top {viewTop:0}");
        }
    }
}
