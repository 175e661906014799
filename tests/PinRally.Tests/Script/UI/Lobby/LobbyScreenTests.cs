using PinRally.Engine.UI;
namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The lobby shell: the goods bar follows every change, and the page bar selects pages.</summary>
public class LobbyScreenTests
{
    public static TheoryData<string, string> GoodsChanges => new()
    {
        { "gold", "txt_Gold" },
        { "gems", "txt_Gem" },
        { "stamina", "txt_Stamina" },
    };

    [Theory]
    [MemberData(nameof(GoodsChanges))]
    public void The_top_bar_shows_the_goods_again_after_each_change(string goods, string label)
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        rig.Frames(30);
        // Reads the balance anew on each call; whatever is neither gold nor gems counts as
        // stamina.
        int Have() => SaveUserData.GetGoods(goods switch { "gold" => E_ITEM_GROUP_TYPE.GOLD, "gems" => E_ITEM_GROUP_TYPE.JEWEL, _ => E_ITEM_GROUP_TYPE.STAMINA });
        string Shown() => lobby.GetLabelTxt(label)!.text.Replace(",", "");
        Assert.Equal(Have().ToString(), Shown());

        // A rise and then a fall, a net gain of 1200, so a label that follows only increases would
        // fail on the second round.
        foreach (int change in new[] { 1234, -34 })
        {
            int before = Have();
            switch (goods)
            {
                case "gold": SaveUserData.AddGold(change, true); break;
                case "gems": SaveUserData.AddJewel(change, true); break;
                default: SaveUserData.UpdateStaminaCount(change, false); break;
            }
            // No frame is stepped between the change and these checks, so the label has to be
            // rewritten within the call that changes the goods.
            Assert.Equal(before + change, Have());
            Assert.Equal(Have().ToString(), Shown());
        }
        // Shown() strips the commas before comparing, so grouping needs its own check. After the
        // net 1200 the gold has at least four digits and must carry a comma.
        if (goods == "gold") Assert.Contains(",", lobby.GetLabelTxt(label)!.text);
    }

    [Fact]
    public void An_empty_box_slot_says_so_and_a_filled_one_shows_its_box()
    {
        const int boxID = 603000101;
        // The box is granted after the player's data is made and before the screen is entered, so
        // the lobby finds it on its first build.
        using var rig = new LobbyRig(beforeScreen: () => Assert.True(SaveUserData.AddProbabilityItem(new ProbabilityItemBox(boxID))));
        var lobby = rig.Lobby!;
        rig.Frames(10);
        // Gives the label's words only while it is visible; a hidden or missing label reads as "",
        // which is what the filled slot 1 is expected to give.
        string Empty(int slot) => lobby.FindControl($"txt_BoxSlotName_0{slot}") is { activeInHierarchy: true } label ? label.GetComponent<Text>()!.text : "";
        Assert.Equal("", Empty(1));
        Assert.Equal(new ProbabilityItemBox(boxID).m_sName, lobby.GetLabelTxt("txt_BoxSlot_01")!.text);
        for (int slot = 2; slot <= Box.SLOT_COUNT; slot++)
        {
            Assert.Equal(CommonData.Instance.GetLocalString(900000042), Empty(slot));
            Assert.Equal("", lobby.GetLabelTxt($"txt_BoxSlot_0{slot}")!.text);
        }
    }

    [Fact]
    public void The_equipment_button_carries_a_badge_while_an_owned_ball_can_be_upgraded()
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        rig.Frames(10);
        var inv = InventoryMgr.Instance;
        var badge = lobby.FindControl("img_UpgradeNotic");
        Assert.NotNull(badge);
        Assert.Same(lobby.FindControl("btn_Equip")!.transform, badge!.transform.parent);
        // With no pieces of any owned ball left, nothing can be upgraded, which gives a known
        // state without a badge.
        foreach (var owned in inv.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Values) owned.m_iItemCount = 0;
        inv.Save_Inventory();
        Assert.False(badge.activeSelf);

        // A ball beyond the starter ones, made.
        var ball = KDataTableMgr.Instance.FindEx<KItemTable>()!.Rows
            .Where(r => r.m_nItemCategory == (int)E_ITEM_CATEGORY.BALL && inv.GetInventoryItem(r.m_nindex) == null)
            .Select(r => inv.GetItemInfo(r.m_nindex)!)
            .First(i => i.m_eItemCategoryDetail != E_ITEM_CATEGORY_DETAIL.NOVICE_BALL && i.m_iMaxLevel > i.m_iStartLevel);
        // From here on the ball is the one AddItem returns, not the entry picked from the table,
        // so the counts set below belong to the inventory.
        ball = inv.AddItem(ball.m_iItemID);
        ball.Make();
        // Exactly the pieces one upgrade takes: the lowest count that must show the badge. One
        // fewer, below, must hide it.
        ball.m_iItemCount = inv.LevelUpMaterialCount(ball);
        inv.Save_Inventory();
        Assert.True(badge.activeInHierarchy);

        // One piece short of the upgrade: no badge.
        ball.m_iItemCount--;
        inv.Save_Inventory();
        Assert.False(badge.activeSelf);
    }

    [Fact]
    public void The_page_bar_selects_pages_the_same_page_twice_does_nothing_and_a_play_press_blocks_it()
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        rig.Frames(30);
        // Entry selects home without the menu sound.
        Assert.Equal(UI_Lobby.PAGE_HOME, lobby.SelectedPage);
        Assert.Equal(0, lobby.MenuSoundCount);
        var top = lobby.FindPath("Canvas/Main_Scroll/Top_Button")!.gameObject;
        Assert.True(top.activeSelf);

        rig.Tap(lobby, "btn_Shop");
        Assert.Equal((UI_Lobby.PAGE_SHOP, 1), (lobby.SelectedPage, lobby.MenuSoundCount));
        Assert.False(top.activeSelf);
        // The shop is already selected, so the sound count has to stay at 1.
        rig.Tap(lobby, "btn_Shop");
        Assert.Equal(1, lobby.MenuSoundCount);

        // The strip glides to the chosen page.
        rig.Frames(40);
        var strip = lobby.FindPath("Canvas/Main_Scroll")!.gameObject.GetComponent<PinRally.Engine.UI.RectTransform>()!;
        var shop = lobby.FindPath("Canvas/Main_Scroll/ScrollPanel/Content01")!.gameObject.GetComponent<PinRally.Engine.UI.RectTransform>()!;
        // The strip moves opposite to the page's own offset: a page at x = 500 needs the strip
        // between -505 and -495.
        Assert.InRange(strip.anchoredPosition.X, -shop.anchoredPosition.X - 5f, -shop.anchoredPosition.X + 5f);

        lobby.m_bPlayPress = true;
        rig.Tap(lobby, "btn_Setting");
        Assert.Equal(UI_Lobby.PAGE_SHOP, lobby.SelectedPage);
        lobby.m_bPlayPress = false;
        rig.Tap(lobby, "btn_Home");
        rig.Tap(lobby, "btn_Home");
        Assert.Equal(UI_Lobby.PAGE_HOME, lobby.SelectedPage);
        Assert.Equal(3, lobby.MenuSoundCount);
        Assert.True(top.activeSelf);
    }

    [Theory]
    [InlineData("btn_BGM_Tap_Back")]
    [InlineData("btn_Effect_Tap_Back")]
    public void A_sound_switch_on_the_settings_page_flips_and_saves_its_choice(string button)
    {
        using var rig = new LobbyRig();
        var lobby = rig.Lobby!;
        rig.Frames(30);
        rig.Tap(lobby, "btn_Setting");
        // Tap aims at the control's centre on screen, so the page gets time to glide into place
        // first.
        rig.Frames(40);
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!;
        bool music = button == "btn_BGM_Tap_Back";
        float Volume() => music ? option.m_fBGMVolume : option.m_fSFXVolume;
        bool Shown() => music ? lobby.SettingShownOn("BGM", "img_BGM_Tap_On") : lobby.SettingShownOn("Effect", "img_Effect_Tap_On");
        float before = Volume();
        Assert.Equal(before == 1f, Shown());

        rig.Tap(lobby, button);
        // A switch knows only full and silent: 1 becomes 0, and any other value becomes 1.
        Assert.Equal(before == 1f ? 0f : 1f, Volume());
        Assert.Equal(Volume() == 1f, Shown());
        Assert.Equal(Volume() == 1f, music ? SoundMgr.Instance.BGM_ON : SoundMgr.Instance.EFFECT_ON);
        string saved = PinRally.Engine.Storage.PlayerPrefs.GetString(CommonData.GetLocalKey(E_LOGIN_TYPE.GUEST, E_USER_DATA.DATA_OPTION));
        // Looks into the stored text too, since a choice changed only in memory would be lost at
        // the next start.
        Assert.Contains((music ? "\"m_fBGMVolume\":" : "\"m_fSFXVolume\":") + (Volume() > 0f ? "1" : "0"), saved);
        rig.Tap(lobby, button);
        // Two taps lead back to the start only from 0 or 1, so this also relies on the option
        // starting at one of them.
        Assert.Equal(before, Volume());
        Assert.Equal(before == 1f, Shown());
    }
}
