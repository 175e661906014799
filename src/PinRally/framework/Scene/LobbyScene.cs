/*
 * Acts as the hub between the lobby's windows and the rest of the game. OnLoad settles league
 * results and missions before the scene opens, and OnUpdate then keeps stamina and the relay
 * settlement moving each frame. Windows send scene events, which OnEvent checks by parameter type
 * and passes to the lobby screen, to a pop-up found through Top, or to a scene change. Adverts
 * make a round trip: a view event starts one, and its success event leads to AdvertReward, which
 * pays out by reward type.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// The lobby: settles a pending or held league result (and tells the player) and renews the daily missions on load, recovers stamina every
/// frame, and routes the lobby's scene events to the lobby screen, the pop-up on top, the relay or a scene change.
/// </summary>
public class LobbyScene : Scene
{
    public override SceneID GetSceneID() => SceneID.LOBBY;

    public override bool OnLoad()
    {
        CameraMgr.Instance.ChangeUICamera(false);
        // The settlement and the mission renewal come before the base load, so both have run even
        // when that load returns false; the lobby entry is reported only after it succeeds.
        RelayMatchSettlement.OnLobbyLoad();
        SaveUserData.RenewalMission();
        if (!base.OnLoad()) return false;
        GPGSMgr.Instance.AdJustEvent(GPGSMgr.Other_FirstLobbyEntry);
        return true;
    }

    public override bool OnEnter()
    {
        if (!base.OnEnter()) return false;
        // Empties the versus list on each successful entry, so its entries don't carry over into
        // the next match.
        CommonData.Instance.lst_VersusUserInfo?.Clear();
        return true;
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        UpdateUserStamina();
        RelayMatchSettlement.Pump();
    }

    /// <summary>
    /// The daily charge runs first, so the stamina read below already includes it. UpdateStamina is
    /// called only while the value is under MAX_STAMINA, and the display event is sent only when it
    /// returns true: at the maximum, neither happens.
    /// </summary>
    public void UpdateUserStamina()
    {
        SaveUserData.UpdateStaminaDailyCharge();
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina != null && stamina.m_iStamina < CommonData.Instance.MAX_STAMINA && SaveUserData.UpdateStamina())
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
    }

    /// <summary>
    /// Returns the top pop-up only when its exact type is T; a derived type, another pop-up or an
    /// empty stack gives null. Callers use ?. on the result, so an event for a pop-up that is no
    /// longer on top is dropped without effect.
    /// </summary>
    private static T? Top<T>() where T : UIPopupBase => UIMgr.Instance.PeekCurrentPopup() is { } p && p.GetType() == typeof(T) ? (T)p : null;

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        // Null when the current screen is not UI_Lobby; the ?. calls below then do nothing.
        var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
        var ui = UIMgr.Instance;
        var common = CommonData.Instance;
        switch ((SceneMsgID)uID)
        {
            case SceneMsgID.LOBBY_UI_LOGIN:
                if (ui.AddUIPopup("UIPopup_OneButton") is UIPopup_OneButton one)
                {
                    // Confirming closes the notice and goes through the loading scene, which loads
                    // the records again under the login kind now in force.
                    one.InitWindow(common.GetLocalString(900000009), common.GetLocalString(900000203), common.GetLocalString(900000017),
                        () => { one.Close(400100015); SceneMgr.Instance.SetScene(SceneID.LOADING, false); }, false);
                }
                break;
            case SceneMsgID.LOBBY_UI_LOGOUT:
                // Both the saved and the in-memory login kind are reset. The intro scene reads the
                // saved one again, so leaving it would sign the player straight back in instead of
                // showing the login buttons.
                PlayerPrefs.SetInt("LOGIN_TYPE", 0);
                common.m_eLoginType = (int)E_LOGIN_TYPE.NONE;
                SceneMgr.Instance.SetScene(SceneID.INTRO, false);
                break;
            case SceneMsgID.LOBBY_ONCLICK_PLAY:
            {
                ui.PopAllUIPopup();
                // The chosen stage wins over the event stage. With neither set the name is empty
                // and no level is loaded, though the pop-ups are already closed.
                string name = common.STAGE_INFO?.GetSceneName() ?? common.m_cEventStageInfo?.GetSceneName() ?? "";
                if (name.Length > 0) SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, name, false);
                break;
            }
            case SceneMsgID.LOBBY_ONCLICK_PVP_PLAY:
            {
                // Only a boxed true means a computer rival. With null, computerRival is false and
                // Loadlevel gets true as its last argument; with true it gets false, as in
                // ordinary play.
                bool computerRival = param1 is true;
                ui.PopAllUIPopup();
                string name = common.STAGE_INFO?.GetSceneName() ?? "";
                if (name.Length > 0) SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, name, !computerRival);
                break;
            }
            case SceneMsgID.LOBBY_UI_UPDATE_STAMINA: lobby?.UpdateStamina(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY: lobby?.UpdateGameMoney(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_JEWEL: lobby?.UpdateJewel(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_ITEM_INFO: if (param1 is Item) lobby?.UpdateInventory(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_ITEM_BOX: lobby?.UpdateItemBox(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_BOX: if (param1 is int slot) lobby?.ResetBox(slot); break;
            case SceneMsgID.LOBBY_UI_UDATE_UPGRADEITEM_NOTIC: lobby?.UpdateUpgradeNotic(); break;
            case SceneMsgID.LOBBY_UI_UPDATE_NICKNAME: if (param1 is string nick) Top<UIPopup_Profile>()?.UpdateNickName(nick); break;
            case SceneMsgID.LOBBY_UI_UPDATE_AVATAR:
                Top<UIPopup_Profile>()?.UpdateAvatar();
                lobby?.UpdateProfile();
                break;
            case SceneMsgID.LOBBY_UI_MATCHING_START:
                // Without a relay connection the matching pop-up brings in the computer rival by itself.
                if (param1 is int league && NetworkMgr.Exists && NetworkMgr.Instance.isConnecting)
                {
                    NetworkMgr.Instance.JoinRandomRoom(league);
                    NetworkMgr.Instance.StartCheckRoomPlayer();
                }
                break;
            case SceneMsgID.LOBBY_UI_MATCHING_COMPLETE: Top<UIPopup_Matching>()?.Matching_Complete(); break;
            case SceneMsgID.LOBBY_UI_CHANGE_EQUIP_MODE: if (param1 is InventoryItem equip) lobby?.StartEquipMode(equip); break;
            case SceneMsgID.LOBBY_UI_UPDATE_SHOP: lobby?.UpdateShopItem(); break;
            case SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO:
                // A missing or non-integer param2 falls back to index 0. The pop-up is added only
                // once param1 has proved to be an inventory item, so a wrong parameter opens no
                // empty window.
                if (param1 is InventoryItem info && ui.AddUIPopup("UIPopup_Inventory_Item_Info") is UIPopup_Inventory_Item_Info infoPopup)
                    infoPopup.Init(info, param2 is int index ? index : 0);
                break;
            case SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ITEM_INFO_SKIN:
                if (param1 is InventoryItem skin && ui.AddUIPopup("UIPopup_Inventory_Skin_Info") is UIPopup_Inventory_Skin_Info skinPopup)
                    skinPopup.Init(skin);
                break;
            case SceneMsgID.LOBBY_UI_CREATE_INVENTORY_ACTIVE_ITEM_INFO:
                if (param1 is InventoryItem active && ui.AddUIPopup("UIPopup_Inventory_Active_Item") is UIPopup_Inventory_Active_Item activePopup)
                    activePopup.Init(active);
                break;
            case SceneMsgID.PURCHASE_SUCCESS: if (param1 is int product) lobby?.Buy(product); break;
            case SceneMsgID.UI_LOBBY_INVENTORY_UPDATE:
                lobby?.UpdateInventoryItemData_My();
                lobby?.UpdateInventory();
                lobby?.MoveTop();
                break;
            case SceneMsgID.REWARD_DIRECTION_CENTER:
                if (param1 is RewardList granted && ui.AddUIPopup("UIPopup_Reward_Direction") is UIPopup_Reward_Direction shown)
                    shown.Init_Center(granted);
                break;
            // The StructAD sent here carries the reward type and value; the success and fail
            // events expect a StructAD too, and use it to find what to pay or release.
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW: if (param1 is StructAD ad) GPGSMgr.Instance.PlayFullAD(ad); break;
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS: if (param1 is StructAD won) AdvertReward(won, lobby); break;
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL:
                if (param1 is StructAD failed)
                {
                    // Only these two reward types react to a failure. The equipment case also
                    // needs m_bValid, while the attendance case does not: an invalid ATTEND_BONUS
                    // advert still reaches ADFail, but an invalid FREE_EQUIP one does nothing.
                    if (failed.m_bValid && failed.m_iRewardType == E_AD_REWARD_TYPE.FREE_EQUIP) Top<UIPopup_Shop_BuyItem_Window>()?.AD_Reward_Fail();
                    // The attendance book locks itself while its advert runs; a failed advert must free it.
                    else if (failed.m_iRewardType == E_AD_REWARD_TYPE.ATTEND_BONUS) Top<UIPopup_Daily_Reward>()?.ADFail();
                }
                break;
            case SceneMsgID.BACK: ui.PopUIPopup(false); break;
        }
        // The base scene receives each event after this switch, including those handled above.
        return base.OnEvent(uID, param1, param2);
    }

    /// <summary>
    /// Pays the reward for a watched advert. Rewards that belong to a pop-up go through Top, so
    /// they take effect only while that pop-up is still on top; the others go to the lobby screen
    /// or straight to the saved data.
    /// </summary>
    private static void AdvertReward(StructAD ad, UI_Lobby? lobby)
    {
        // An invalid advert gives no reward and is not reported either.
        if (!ad.m_bValid) return;
        switch (ad.m_iRewardType)
        {
            case E_AD_REWARD_TYPE.STAMINA:
                // The stamina is granted before the event goes out, so the display refreshes after
                // the change.
                SaveUserData.UpdateADStamina();
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
                break;
            case E_AD_REWARD_TYPE.REFLASH_DAILYITEM: lobby?.Reflash_DailyItem(); break;
            case E_AD_REWARD_TYPE.SHOP_DAILY_ITEM: lobby?.Buy_Shop_Free(ad.m_iRewardValue); break;
            case E_AD_REWARD_TYPE.FREE_GOLD: Top<UIPopup_FreeBox>()?.ADReward(ad.m_iRewardValue); break;
            case E_AD_REWARD_TYPE.BOX_TIME_SKIP: Top<UIPopup_Box_Open>()?.SkipTime(); break;
            case E_AD_REWARD_TYPE.FREE_STAMINA: Top<UIPopup_Stamina>()?.Reward_AD(); break;
            case E_AD_REWARD_TYPE.FREE_ROULET: Top<UIPopup_Roulette>()?.RewardAD(); break;
            case E_AD_REWARD_TYPE.ENTER_STRIKE_EVENT: Top<UIPopup_Strike>()?.SuccessAD(); break;
            case E_AD_REWARD_TYPE.FREE_EQUIP: Top<UIPopup_Shop_BuyItem_Window>()?.UpdateFreeEquip(ad.m_iRewardValue); break;
            case E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP:
                // Unlike Top, this type test also accepts a pop-up derived from
                // UIPopup_Inventory_Buy.
                if (UIMgr.Instance.PeekCurrentPopup() is UIPopup_Inventory_Buy buy) buy.ADReward_AddItem(ad.m_iRewardValue);
                break;
            case E_AD_REWARD_TYPE.BUY_ACTIVE: Top<UIPopup_Inventory_Active_Item>()?.Reward_AD(); break;
            case E_AD_REWARD_TYPE.BUY_ACTIVE_COOL_TIME: Top<UIPopup_Inventory_Active_Item>()?.Reward_CoolTime_AD(); break;
            case E_AD_REWARD_TYPE.ATTEND_BONUS: Top<UIPopup_Daily_Reward>()?.DoubleReward(ad.m_iRewardValue); break;
        }
        // Reached for each valid advert, even when its type has no case above or its pop-up was
        // gone, so the report counts adverts shown, not rewards paid.
        GPGSMgr.Instance.ADJustEvent_Show_AD(ad.m_iRewardType);
    }
}
