/*
 * Drives the real lobby by button presses and scene events, then checks the labels, sprites and
 * save records that result. Every test builds a GameTestWorld and enters through LobbyBoot.Enter
 * with a preparation step, which is either LobbyBoot.Settled or TwentyAndMine, which adds a
 * ranking to it. The pop-up on top is fetched from UIMgr after each press, and closing one takes
 * frames, so the tests step the host until the expected pop-up is on top.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The profile, the avatar chooser, the trophy ranking and the level bonus, opened from the real lobby.</summary>
public class LobbyProfileTests
{
    private static string Label(UIBase ui, string control) => ui.GetLabelTxt(control)!.text;
    private static string? SpriteOf(UIBase ui, string control) => ui.GetSpriteImg(control)!.sprite?.name;

    [Fact]
    public void A_new_avatar_and_nickname_are_saved_and_shown_in_the_profile_and_the_lobby()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, LobbyBoot.Settled);
        Assert.True(lobby.FindControl("img_ProfileNotice")!.activeSelf);

        LobbyBoot.Press(lobby, "btn_Profile");
        var profile = Assert.IsType<UIPopup_Profile>(UIMgr.Instance.PeekCurrentPopup());
        // Before a nickname is set the profile shows a localised text in its place, and the base
        // picture instead of an avatar.
        Assert.Equal(CommonData.Instance.GetLocalString(900000039), Label(profile, "txt_Name"));
        Assert.True(profile.FindControl("img_Picture_Base")!.activeSelf);
        Assert.False(profile.FindControl("img_Picture")!.activeSelf);
        Assert.True(profile.FindControl("img_ProfileNotice")!.activeSelf);

        // Opening the chooser clears the badge for good; closing it unconfirmed changes nothing.
        LobbyBoot.Press(profile, "btn_Picture_BG");
        var chooser = Assert.IsType<UIPopup_Select_Avatar>(UIMgr.Instance.PeekCurrentPopup());
        // The badge goes off as soon as the chooser opens, before an avatar is picked or
        // confirmed.
        Assert.False(profile.FindControl("img_ProfileNotice")!.activeSelf);
        Assert.True(SaveUserData.GetChangeProfilePossible());
        host.StepFrames(2);
        Assert.Equal(UIPopup_Select_Avatar.MAX_AVATAR_COUNT, chooser.dic_btnObject.Count);
        // The choice mark is moved under the chosen button. Buttons are keyed from 1 and avatars
        // from 0, so avatar 0 is marked on button 1, and pressing button 8 picks avatar 7.
        Assert.Same(chooser.dic_btnObject[1].transform, chooser.FindControl("img_Choice")!.transform.parent);
        chooser.dic_btnObject[8].GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(7, chooser.m_iAvatarNumber);
        LobbyBoot.Press(chooser, "btn_Close");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == profile, 30));
        // Button 8 changed only the chooser's own m_iAvatarNumber; without btn_Choice the profile
        // record keeps avatar 0.
        Assert.Equal(0, SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_iAvatarNumber);

        LobbyBoot.Press(profile, "btn_Picture_BG");
        chooser = Assert.IsType<UIPopup_Select_Avatar>(UIMgr.Instance.PeekCurrentPopup());
        host.StepFrames(2);
        chooser.dic_btnObject[8].GetComponent<Button>()!.onClick.Invoke();
        LobbyBoot.Press(chooser, "btn_Choice");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == profile, 30));
        Assert.Equal(7, SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_iAvatarNumber);
        // The avatar is held in both the profile and the ranking record, and confirming must
        // update the two together.
        Assert.Equal(7, SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_iAvatarNumber);
        // The stored text is checked besides the object in memory, so a change that was made but
        // never saved fails here.
        Assert.Contains("\"m_iAvatarNumber\":7", LobbyBoot.Saved(E_USER_DATA.DATA_PROFILE));
        Assert.True(profile.FindControl("img_Picture")!.activeSelf);
        Assert.Equal("profile_07", SpriteOf(profile, "img_Picture"));
        Assert.Equal("profile_07", SpriteOf(lobby, "img_Profile"));

        // The nickname window's change arrives as the lobby's nickname event; a blank, filtered or marked-up name is refused.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME, "  Striker  ");
        // The refused names are sent after the good one, so if any of them were taken it would
        // replace "Striker" in the checks below. The good name arrives with spaces round it and is
        // stored trimmed.
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME, "   ");
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME, "TheAdmin");
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_NICKNAME, "[ff0000]Red[-]");
        Assert.Equal("Striker", Label(profile, "txt_User_Name"));
        Assert.Equal("Striker", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
        Assert.Equal("Striker", SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_sNickName);
        Assert.Contains("\"m_sName\":\"Striker\"", LobbyBoot.Saved(E_USER_DATA.DATA_PROFILE));

        LobbyBoot.Press(profile, "btn_Close");
        // On failure the message names the pop-up that is still open and its description text, if
        // it has one.
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30), "still up: " + UIMgr.Instance.PeekCurrentPopup()?.UIID + " " + UIMgr.Instance.PeekCurrentPopup()?.GetLabelTxt("txt_Desc")?.text);
        Assert.Equal("Striker", Label(lobby, "txt_Profile"));
        Assert.False(lobby.FindControl("img_ProfileNotice")!.activeSelf);
        Assert.False(lobby.FindControl("img_Profile_Base")!.activeSelf);

        // Both stay after the next visit.
        lobby = LobbyBoot.Reenter(host);
        Assert.Equal("Striker", Label(lobby, "txt_Profile"));
        Assert.Equal("profile_07", SpriteOf(lobby, "img_Profile"));
    }

    /// <summary>Twenty of the best and the player's own row further down.</summary>
    private static void TwentyAndMine()
    {
        // Starts from the same settled state as the other tests, then puts the ranking on top of
        // it.
        LobbyBoot.Settled();
        var list = CommonData.Instance.listRanking;
        list.Clear();
        // Scores fall by 100 a rank, from 4900 at rank 1 to 3000 at rank 20. The avatar number r %
        // 33 is simply the rank here.
        for (int r = 1; r <= 20; r++) list.Add(new RankingItem(r, 5000 - r * 100, "Bowler " + r, r % 33, false));
        // The list was loaded before the last change of name and avatar: the own row shows the profile's.
        list.Add(new RankingItem(25, 1234, "Old name", 3, true));
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!;
        profile.m_sName = "Me";
        profile.m_iAvatarNumber = 7;
    }

    [Fact]
    public void The_ranking_page_lists_twenty_and_the_players_own_row_at_rank_25()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, TwentyAndMine);
        LobbyBoot.Press(lobby, "btn_Social");
        Assert.Equal(UI_Lobby.PAGE_SOCIAL, lobby.SelectedPage);
        // ToList copies the queue, so the row objects can still be checked after the page has
        // emptied it.
        var rows = lobby.que_Ranking.ToList();
        Assert.Equal(21, rows.Count);
        Assert.Equal(CommonData.Instance.GetLocalString(900000223), Label(lobby, "txt_Ranking_Name"));

        Text T(GameObject row, string path) => row.transform.Find(path)!.gameObject.GetComponent<Text>()!;
        Image I(GameObject row, string path) => row.transform.Find(path)!.gameObject.GetComponent<Image>()!;
        for (int r = 1; r <= 3; r++)
        {
            // The first three ranks show a medal picture and hide the number; from the fourth row
            // on it is the other way round.
            Assert.True(I(rows[r - 1], "img_Ranking").enabled);
            Assert.Equal($"Rank_Medal_0{r}", I(rows[r - 1], "img_Ranking").sprite!.name);
            Assert.False(T(rows[r - 1], "txt_Ranking").enabled);
        }
        Assert.False(I(rows[3], "img_Ranking").enabled);
        Assert.Equal("4", T(rows[3], "txt_Ranking").text);
        Assert.Equal("20", T(rows[19], "txt_Ranking").text);
        // The own row is the 21st entry though its rank is 25, so its index is not rank minus one.
        // Its name and avatar come from the profile record, while the score 1234 comes from the
        // list.
        var mine = rows[20];
        Assert.Equal("Me", T(mine, "txt_RankerName").text);
        Assert.Equal("1234", T(mine, "txt_Trophy_Count").text);
        Assert.Equal("profile_07", I(mine, "img_Picture_bg/img_Picture").sprite!.name);
        Assert.Equal(UIRanking.MY_ROW_SPRITE, mine.GetComponent<Image>()!.sprite!.name);
        Assert.NotEqual(UIRanking.MY_ROW_SPRITE, rows[0].GetComponent<Image>()!.sprite!.name);
        // Past the listed twenty a rank is not shown as a number.
        Assert.Equal("-", T(mine, "txt_Ranking").text);
        // The list is tall enough to scroll down to the last row.
        var content = lobby.FindPath("Canvas/Main_Scroll/ScrollPanel/Content04/Scroll View/Viewport/Content")!.gameObject;
        var grid = content.GetComponent<GridLayoutGroup>()!;
        // The expected height gives each of the 21 rows one cell and one spacing, the last row
        // included; the final argument compares to two decimal places.
        Assert.Equal((grid.cellSize.Y + grid.spacing.Y) * 21, content.GetComponent<RectTransform>()!.sizeDelta.Y, 2);

        // The rows go with the page; the trophy box opens the same list as a pop-up.
        LobbyBoot.Press(lobby, "btn_Home");
        Assert.Empty(lobby.que_Ranking);
        // Leaving the page must destroy the row objects as well as empty the queue.
        Assert.All(rows, r => Assert.False(r.IsAlive));
        lobby.m_bPlayPress = true;
        LobbyBoot.Press(lobby, "btn_Rankng");
        lobby.m_bPlayPress = false;
        var popup = Assert.IsType<UIPopup_Ranking>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(21, popup.que_Ranking.Count);
        Assert.Equal("-", popup.que_Ranking.Last().transform.Find("txt_Ranking")!.gameObject.GetComponent<Text>()!.text);
        Assert.Equal(CommonData.Instance.GetLocalString(900000225), Label(popup, "txt_Trophy_Name"));
    }

    [Fact]
    public void The_level_bar_opens_the_level_bonus_with_its_headings()
    {
        using var w = new GameTestWorld();
        var host = w.Host!;
        var lobby = LobbyBoot.Enter(host, LobbyBoot.Settled);
        LobbyBoot.Press(lobby, "btn_Level_BG");
        var bonus = Assert.IsType<UIPopup_LevelReward>(UIMgr.Instance.PeekCurrentPopup());
        Assert.Equal(CommonData.Instance.GetLocalString(900000551), Label(bonus, "txt_Name"));
        Assert.Equal(CommonData.Instance.GetLocalString(900000552), Label(bonus, "txt_CategoryLevel"));
        Assert.Equal(CommonData.Instance.GetLocalString(900000553), Label(bonus, "txt_Category_Bouns"));

        // Every level from 1 to the top one is in exactly one shown row, and its row's factor is what a
        // gold purchase at that level pays.
        var rows = Enumerable.Range(1, 10).Select(i => bonus.FindPath($"img_BG/Table/Row_{i:00}"))
            .TakeWhile(r => r != null).Where(r => r!.gameObject.activeSelf)
            .Select(r => (Level: r!.Find("Level")!.gameObject.GetComponent<Text>()!.text, Bonus: r.Find("Bonus")!.gameObject.GetComponent<Text>()!.text))
            .ToList();
        // Rows are read from Row_01 up to the first name that does not exist, and hidden rows are
        // left out. With a single band the check that bands join up would prove little.
        Assert.True(rows.Count >= 2, "more than one level band is shown");
        var level = SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!;
        int top = Util.GetSystemValue(E_SYSTEM.MAX_LEVEL);
        int next = 1;
        foreach (var (levels, factorText) in rows)
        {
            // A band such as "1 - 5" gives the ends 1 and 5. A single number gives an array of
            // one, so ends[0] and ends[^1] are the same level.
            var ends = levels.Split(" - ").Select(int.Parse).ToArray();
            // Each band must begin right after the one before: if one ends at 5, next is 6, so a
            // gap or an overlap fails here.
            Assert.Equal(next, ends[0]);
            Assert.StartsWith("x", factorText);
            // The leading x is dropped and the rest is read with a decimal point whatever the
            // machine's culture, so "x1.5" gives 1.5.
            float factor = float.Parse(factorText[1..], System.Globalization.CultureInfo.InvariantCulture);
            for (int l = ends[0]; l <= ends[^1]; l++)
            {
                // GetShopAddGold is given only the amount, so the level is set on the live record
                // before each call. With a factor of 1.5, 1000 gold must pay 1500 at each level of
                // the band.
                level.m_iLevel = l;
                Assert.Equal((int)(factor * 1000), Util.GetShopAddGold(1000));
            }
            next = ends[^1] + 1;
        }
        // The last band must end exactly at the top level; otherwise levels would be missing or
        // listed beyond it.
        Assert.Equal(top + 1, next);
        LobbyBoot.Press(bonus, "btn_Close");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() == null, 30));
    }
}
