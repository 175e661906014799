using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Tests.playerdata;

public class GameContentBootTests
{
    [Theory]
    // Every record a new player has nothing stored for starts from its defaults; the ranking row is made during
    // the load itself, and a guest's game configuration comes from the device, so those two are not counted.
    [InlineData(E_LOGIN_TYPE.GUEST, 15)]
    [InlineData(E_LOGIN_TYPE.LOGIN, 16)]
    public void A_new_player_is_created_loaded_and_saved_with_the_game_tables(E_LOGIN_TYPE kind, int resetRecords)
    {
        using var w = new PlayerDataWorld(PlayerTables.GameContent());
        w.Common.m_eLoginType = (int)kind;
        using var log = new LogCapture();

        int reset = w.Common.CreateAndLoadUserData();

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(Enumerable.Range(0, 17), Enumerable.Range(0, 17).Where(i => SaveUserData.GetUserData<Data>((E_USER_DATA)i) != null));
        Assert.All(w.Online.initDataLoad, Assert.True);
        Assert.Equal(resetRecords, reset);
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        // The shipped new-player defaults: 1,000 gold, no gems, a full bar of 30 stamina, level 1 with no experience.
        Assert.Equal((1000, 0), (goods.m_iGameMoney, goods.m_iJewel));
        Assert.Equal(30, SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iStamina);
        var level = SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!;
        Assert.Equal((1, 0), (level.m_iLevel, level.m_iLevelExp));
        Assert.True(SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!.IsValid());
        Assert.True(SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.IsValid());
        Assert.Equal(Enumerable.Range(600200001, 6), InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Keys.Order());
        string profileKey = CommonData.GetLocalKey(kind, E_USER_DATA.DATA_PROFILE);
        Assert.Equal(SaveUserData.GetString(E_USER_DATA.DATA_PROFILE), PlayerPrefs.GetString(profileKey));
        Assert.NotEqual("", w.Common.GetLocalString(900000004));
    }
}
