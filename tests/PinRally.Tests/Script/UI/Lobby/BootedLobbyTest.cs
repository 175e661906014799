using PinRally.Engine.Host;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// One test's headless world for booting the real game into the lobby: adverts that play in a tenth of a
/// second, the purse and the store at hand, and the clock and advert length put back afterwards.
/// </summary>
public abstract class BootedLobbyTest : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly float _advertSeconds = GPGSMgr.AdvertSeconds;

    protected BootedLobbyTest() { GPGSMgr.AdvertSeconds = 0.1f; }

    protected GameHost Host => _world.Host!;
    protected static InventoryMgr Inv => InventoryMgr.Instance;
    protected static UIMgr Mgr => UIMgr.Instance;
    protected static int Gold => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
    protected static int Gems => SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL);

    public void Dispose()
    {
        GameClock.UseSystemClock();
        GPGSMgr.AdvertSeconds = _advertSeconds;
        if (UIMgr.Exists) Mgr.PopAllUIPopup();
        _world.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The player's gold and gems, stored.</summary>
    protected static void SetPurse(int gold, int gems)
    {
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        goods.m_iGameMoney = gold;
        goods.m_iJewel = gems;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS, true);
    }

    /// <summary>Every record read back from the store, as the next start of the game would see them.</summary>
    protected static void Reload()
    {
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        CommonData.Instance.LoadAllUserData();
    }

    protected static string Label(UIBase ui, string control) => ui.GetLabelTxt(control)!.text;
}
