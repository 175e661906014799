/*
 * Reads and changes the player's currency balances, which live in the saved Goods and Stamina
 * records. Changes are made in memory first; the auto-save flag decides whether they are also
 * written through SaveAndSynchronise. A lobby event follows either way, even when the record is
 * missing.
 */
namespace PinRally;

public static partial class SaveUserData
{
    /// <summary>Gold, gems or stamina; 0 for any other kind.</summary>
    public static int GetGoods(E_ITEM_GROUP_TYPE _type)
    {
        switch (_type)
        {
            case E_ITEM_GROUP_TYPE.GOLD: return GetUserData<Goods>(E_USER_DATA.DATA_GOODS)?.m_iGameMoney ?? 0;
            case E_ITEM_GROUP_TYPE.JEWEL: return GetUserData<Goods>(E_USER_DATA.DATA_GOODS)?.m_iJewel ?? 0;
            case E_ITEM_GROUP_TYPE.STAMINA: return GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)?.m_iStamina ?? 0;
            default: return 0;
        }
    }

    /// <summary>Adds gold (a negative amount spends) and keeps the profile's gold counters in step.</summary>
    public static void AddGold(int _gold, bool _autoSave)
    {
        var goods = GetUserData<Goods>(E_USER_DATA.DATA_GOODS);
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (goods != null)
        {
            goods.m_iGameMoney += _gold;
            if (profile != null)
            {
                EnsureRecordList(profile);
                profile.lst_Record[(int)E_RECORD.COIN] = goods.m_iGameMoney;
                // Only income raises this running total, while COIN mirrors the balance: from 100,
                // adding -30 then 50 leaves COIN at 120 and COIN_GET up by 50.
                if (_gold > 0) profile.lst_Record[(int)E_RECORD.COIN_GET] += _gold;
            }
            // Both records changed, so both are saved; with false, the caller must save them.
            if (_autoSave) SaveAndSynchronise(E_USER_DATA.DATA_GOODS, E_USER_DATA.DATA_PROFILE);
        }
        SendEconomyEvent(SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY);
    }

    /// <summary>Adds gems (a negative amount spends).</summary>
    public static void AddJewel(int _jewel, bool _autoSave)
    {
        var goods = GetUserData<Goods>(E_USER_DATA.DATA_GOODS);
        if (goods != null)
        {
            goods.m_iJewel += _jewel;
            if (_autoSave) SaveAndSynchronise(E_USER_DATA.DATA_GOODS);
        }
        SendEconomyEvent(SceneMsgID.LOBBY_UI_UPDATE_JEWEL);
    }
}
