using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Tests.playerdata;

public class GameContentBootTests
{
    [Theory]
    [InlineData(E_LOGIN_TYPE.GUEST)]
    [InlineData(E_LOGIN_TYPE.LOGIN)]
    public void A_new_player_is_created_loaded_and_saved_with_the_game_tables(E_LOGIN_TYPE kind)
    {
        using var w = new PlayerDataWorld(PlayerTables.GameContent());
        w.Common.m_eLoginType = (int)kind;
        using var log = new LogCapture();

        int reset = w.Common.CreateAndLoadUserData();

        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(Enumerable.Range(0, 17), Enumerable.Range(0, 17).Where(i => SaveUserData.GetUserData<Data>((E_USER_DATA)i) != null));
        Assert.All(w.Online.initDataLoad, Assert.True);
        Assert.True(reset >= 15, $"a new player resets every record it could not load ({reset})");
        Assert.True(SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney >= 0);
        Assert.True(SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!.IsValid());
        Assert.True(SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.IsValid());
        Assert.Equal(Enumerable.Range(600200001, 6), InventoryMgr.Instance.GetInventoryItemCategory(E_ITEM_CATEGORY.BALL).Keys.Order());
        string profileKey = CommonData.GetLocalKey(kind, E_USER_DATA.DATA_PROFILE);
        Assert.Equal(SaveUserData.GetString(E_USER_DATA.DATA_PROFILE), PlayerPrefs.GetString(profileKey));
        Assert.NotEqual("", w.Common.GetLocalString(900000004));
    }
}
