/*
 * Plays the lobby's first-visit guide from start to end, or part of the way, in a lobby entered
 * through LobbyBoot with a newly prepared player. The lobby holds the running guide in
 * m_cTutorial, which turns null once the guide has finished, and m_iCurrentNumber tells the row it
 * stands on. The tests move it on by tapping the centre of its "Block" object and stepping two
 * frames. The tapping loops have an upper limit, so a guide that gets stuck ends in a failed
 * assertion instead of a hang.
 */
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The lobby's first-visit guide, played by tapping through it in the real lobby scene.</summary>
public class LobbyTutorialTests
{
    /// <summary>A new player straight out of the tutorial match, with its starter box granted.</summary>
    private static void NewPlayer() =>
        _ = new RewardList(new ProbabilityItemBox(UIPopup_Finish_Tutorial.TUTORIAL_BOX_ID), true);

    [Fact]
    public void A_new_player_taps_through_the_guide_after_which_escape_asks_to_quit_and_the_book_opens_the_next_day()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var today = new DateTime(2026, 6, 1, 10, 0, 0, DateTimeKind.Utc);
        // The day is fixed so that the test can move on by exactly one day later. The clock is
        // shared by the whole run, hence the finally block that puts the system clock back.
        GameClock.Freeze(today);
        try
        {
            var lobby = LobbyBoot.Enter(host, NewPlayer);
            var runner = Assert.IsType<Tutorial_Lobby>(lobby.m_cTutorial);
            // The book waits for the guide; Escape does nothing while the guide runs.
            Assert.Null(UIMgr.Instance.PeekCurrentPopup());
            LobbyBoot.Escape(host);
            Assert.Null(UIMgr.Instance.PeekCurrentPopup());
            // Kept from the first row as a fallback for the loop: when the guide's object or its
            // block is missing at some step, the tap goes to the centre of this one.
            var veil = runner.m_uTutorialObject!.transform.Find("Block")!.gameObject.GetComponent<RectTransform>()!;

            bool sawGear = false, sawInfo = false;
            int levelBefore = InventoryMgr.Instance.GetItem(Tutorial_Lobby.TUTORIAL_BALL)!.m_iLevel;
            // Ends when the guide clears itself from the lobby, or after 30 taps; the null check
            // after the loop tells the two apart.
            for (int tap = 0; tap < 30 && lobby.m_cTutorial != null; tap++)
            {
                var at = runner.m_uTutorialObject?.transform.Find("Block")?.gameObject.GetComponent<RectTransform>()?.ScreenCenter() ?? veil.ScreenCenter();
                LobbyBoot.TapAt(host, at);
                host.StepFrames(2);
                // The gear page and the ball's pop-up show only for part of the guide, which
                // finishes on the home page, so each sighting is latched with |= after every tap.
                sawGear |= lobby.SelectedPage == UI_Lobby.PAGE_EQUIP;
                sawInfo |= UIMgr.Instance.PeekCurrentPopup() is UIPopup_Inventory_Item_Info;
            }
            Assert.Null(lobby.m_cTutorial);
            Assert.True(sawGear, "the guide never opened the gear page");
            Assert.True(sawInfo, "the guide never showed the starter ball");
            // Exactly one level more: the guide makes the player carry out a real upgrade, and
            // only once.
            Assert.Equal(levelBefore + 1, InventoryMgr.Instance.GetItem(Tutorial_Lobby.TUTORIAL_BALL)!.m_iLevel);
            Assert.Equal(Tutorial_Lobby.TUTORIAL_BALL, SaveUserData.GetEquipBall(0));
            Assert.Equal(UI_Lobby.PAGE_HOME, lobby.SelectedPage);
            Assert.True(CommonData.Instance.m_bTutorialMulti);
            Assert.True(SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial);
            // The flag is checked in memory above and in the saved text here, because a guide
            // whose end was not saved would run again at the next start.
            Assert.Contains("\"m_bLobbyTutorial\":true", LobbyBoot.Saved(E_USER_DATA.DATA_TUTORIAL));

            host.StepFrames(5);
            LobbyBoot.Escape(host);
            Assert.IsType<UIPopup_Quit>(UIMgr.Instance.PeekCurrentPopup());
            // The quit question is closed so that it can't be mistaken for, or stand above, the
            // pop-up expected after the lobby is entered again.
            UIMgr.Instance.PopAllUIPopup();

            // The next day's first visit opens the book on day one.
            GameClock.Freeze(today.AddDays(1));
            LobbyBoot.Reenter(host);
            host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Daily_Reward, 30);
            // Repeats the condition only to get a message: on failure it names the top pop-up, the
            // book and guide flags and the current scene.
            Assert.True(UIMgr.Instance.PeekCurrentPopup() is UIPopup_Daily_Reward, $"top {UIMgr.Instance.PeekCurrentPopup()?.GetType().Name} show {SaveUserData.ShowAttendBook()} tut {SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial} scene {SceneMgr.Instance.CurrentSceneID}");
            Assert.True(SaveUserData.AttendPossible(1));
            Assert.Null(UIMgr.Instance.GetCurrentUI<UI_Lobby>()!.m_cTutorial);
        }
        finally { GameClock.UseSystemClock(); }
    }

    [Fact]
    public void The_first_slot_row_marks_the_slot_and_its_words_leave_it_in_sight()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, NewPlayer);
        var runner = Assert.IsType<Tutorial_Lobby>(lobby.m_cTutorial);
        // The row number alone is not enough to stop; m_bNext must be false as well. If 20 taps
        // don't get there, the row check after the loop fails.
        for (int tap = 0; tap < 20 && !(runner.m_iCurrentNumber == Tutorial_Lobby.SLOT_ROW && !runner.m_bNext); tap++)
        {
            var veil = runner.m_uTutorialObject!.transform.Find("Block")!.gameObject.GetComponent<RectTransform>()!;
            LobbyBoot.TapAt(host, veil.ScreenCenter());
            host.StepFrames(2);
        }
        Assert.Equal(Tutorial_Lobby.SLOT_ROW, runner.m_iCurrentNumber);
        host.StepFrames(2);
        var slot = lobby.GetEquipBall(0)!.RectTransform!;
        var text = runner.m_uTutorialObject!.transform.Find("TextBG")!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(text.gameObject.activeInHierarchy);
        // The expected words come from the guide's own table under the same row number, so a
        // change of wording or language doesn't break the test.
        Assert.Equal(UIShared.Text(TutorialBase.GetTutorialData(E_TUTORIAL.LOBBY, 1)[Tutorial_Lobby.SLOT_ROW].m_nDesc),
            text.transform.Find("txt_Desc")!.gameObject.GetComponent<Text>()!.text);
        var s = ScreenBox.Of(slot);
        var t = ScreenBox.Of(text);
        Assert.False(t.Overlaps(s), $"the words {t} cover the slot {s}");
        Assert.InRange(t.T, 0f, Engine.Input.Input.ScreenHeight);
        // The slot is marked where it is.
        var mark = runner.m_uTutorialObject!.transform.Find("TouchArea")!.gameObject.GetComponent<RectTransform>()!;
        Assert.True(mark.gameObject.activeInHierarchy, "the slot is not marked");
        // Being visible is not enough: the centres of the mark and the slot must lie less than 2
        // units apart on screen.
        Assert.True(System.Numerics.Vector2.Distance(mark.ScreenCenter(), slot.ScreenCenter()) < 2f);
    }

    [Fact]
    public void A_starter_ball_already_upgraded_skips_the_upgrade_row_and_leaving_mid_way_starts_the_guide_again()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, () =>
        {
            NewPlayer();
            // The upgrade happens while the player is being prepared, so the ball is already
            // upgraded when the guide first runs.
            Assert.Equal(E_ITEM_LEVELUP_RESULT.SUCCESS, InventoryMgr.Instance.LevelUp(Tutorial_Lobby.TUTORIAL_BALL, 1));
        });
        var runner = Assert.IsType<Tutorial_Lobby>(lobby.m_cTutorial);
        // Read after that upgrade, so the later comparison shows that the guide added no second
        // one.
        int level = InventoryMgr.Instance.GetItem(Tutorial_Lobby.TUTORIAL_BALL)!.m_iLevel;
        var rows = new List<int>();
        for (int tap = 0; tap < 6; tap++)
        {
            LobbyBoot.TapAt(host, runner.m_uTutorialObject!.transform.Find("Block")!.gameObject.GetComponent<RectTransform>()!.ScreenCenter());
            host.StepFrames(2);
            rows.Add(runner.m_iCurrentNumber);
        }
        // Six taps from row 1 would give 2 to 7 if no row were left out. The fourth goes from 4
        // straight to 6, so row 5, the upgrade, is skipped and the sixth ends on 8.
        Assert.Equal(new[] { 2, 3, 4, 6, 7, 8 }, rows);
        Assert.Equal(level, InventoryMgr.Instance.GetItem(Tutorial_Lobby.TUTORIAL_BALL)!.m_iLevel);

        lobby = LobbyBoot.Reenter(host);
        var again = Assert.IsType<Tutorial_Lobby>(lobby.m_cTutorial);
        // The guide was left on row 8, yet it begins at row 1 again: progress within it is not
        // kept, and the finished flag is still false.
        Assert.Equal(1, again.m_iCurrentNumber);
        Assert.False(SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial);
    }

    /// <summary>The rows hosted by the item pop-up leave its Upgrade and Equip buttons in view.</summary>
    [Fact]
    public void The_guide_words_leave_the_item_popup_buttons_they_name_in_view()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, NewPlayer);
        var runner = Assert.IsType<Tutorial_Lobby>(lobby.m_cTutorial);
        var seen = new HashSet<int>();
        for (int tap = 0; tap < 30 && lobby.m_cTutorial != null; tap++)
        {
            // Looks before each tap, and only while both the item pop-up and the guide's words are
            // there; other rows have no such buttons to cover.
            if (runner.m_cItemInfoWindow is { } info && runner.m_uTutorialObject?.transform.Find("TextBG") is { } words && words.gameObject.activeInHierarchy)
            {
                seen.Add(runner.m_iCurrentNumber);
                var wb = Box(words.gameObject.GetComponent<RectTransform>()!);
                foreach (var name in new[] { "btn_Upgrade", "btn_Equip" })
                {
                    var b = Box(info.FindControl(name)!.GetComponent<RectTransform>()!);
                    // Two boxes are apart if one ends before the other begins on either axis.
                    // Touching edges count as apart: words that end at 300 pass beside a button
                    // that starts at 300.
                    bool apart = wb.XMax <= b.XMin || b.XMax <= wb.XMin || wb.YMax <= b.YMin || b.YMax <= wb.YMin;
                    Assert.True(apart, $"row {runner.m_iCurrentNumber}: the guide's words {wb} cover {name} {b}");
                }
            }
            var at = runner.m_uTutorialObject!.transform.Find("Block")!.gameObject.GetComponent<RectTransform>()!.ScreenCenter();
            LobbyBoot.TapAt(host, at);
            host.StepFrames(2);
        }
        Assert.Null(lobby.m_cTutorial);
        // Guards against an empty pass: without it the test would succeed even if the words and
        // the pop-up were never on screen together.
        Assert.Equal(new[] { 5, 6 }, seen.Order().ToArray());
    }

    /// <summary>
    /// Turns the four canvas corners into an upright box. Taking the smallest and largest values
    /// makes the result independent of the order in which the corners come.
    /// </summary>
    private static (float XMin, float YMin, float XMax, float YMax) Box(RectTransform rt)
    {
        var c = new System.Numerics.Vector2[4];
        rt.GetCanvasCorners(c);
        return (c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }
}
