using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Storage;

namespace PinRally;

/// <summary>
/// Test actions for builds other than Release: goods, items, stamina, stages, league boxes, a full reset and the
/// ranking bots' upload. Every action is refused in a Release build, whatever opened the window.
/// </summary>
public class UIPopup_Setting_Window : UIPopupBase
{
    public const int FIRST_ACTIVE_ITEM = 600100000, LAST_ACTIVE_ITEM = 600100007;
    public const int FIRST_LEAGUE_BOX = 603000101;

    /// <summary>Added to the first league box's id by the league-box button.</summary>
    public int testBoxIndex;

    public UIPopup_Setting_Window() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Setting_Window";

    /// <summary>True in a developer or test build; a Release build never runs a test action.</summary>
    public static bool Allowed => (APP.GetApp()?.GetBuildType() ?? eBuildType.Release) != eBuildType.Release;

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        Bind("btn_GetAllItem", btn_TermsOfUse_onClick);
        Bind("btn_AddGold", btn_Privacy_onClick);
        Bind("btn_GetActiveItem", btn_ServiceCenter_onClick);
        Bind("btn_GetStamina", btn_GetStamina_onClick);
        Bind("btn_TutorialFlag", btn_TutorialFlag_onClick);
        Bind("btn_Close", () => Close(400100015));
        Bind("btn_CloudReset", btn_CloudReset);
        Bind("btn_LeagueBox", btn_LeagueBox);
        Bind("btn_AllOpenLeagueAndStage", btn_AllOpenLeagueAndStage);
        Bind("btn_ChangeRankingBOT_DB", btn_ChangeBotRankingDB);
        Bind("btn_ResetData", btn_ResetData);
        m_uEscapeAction = () => Close(400100015);
        return base.RegisterControls();
    }

    private void Bind(string control, Action action)
    {
        if (_dicControlList.ContainsKey(control)) SetButtonAction(control, action);
    }

    private static bool Refused()
    {
        if (Allowed) return false;
        Log.Error("UIPopup_Setting_Window - test actions are not available in a Release build");
        return true;
    }

    public void btn_TermsOfUse_onClick()
    {
        if (Refused()) return;
        UIShared.PlayCommonButtonSound();
        Log.Warning("All Item Get");
        InventoryMgr.Instance.AllItemGet();
    }

    public void btn_Privacy_onClick()
    {
        if (Refused()) return;
        UIShared.PlayCommonButtonSound();
        Log.Warning("Add Gold Click");
        SaveUserData.AddGold(1000000, true);
        SaveUserData.AddJewel(1000000, true);
    }

    public void btn_ServiceCenter_onClick()
    {
        if (Refused()) return;
        UIShared.PlayCommonButtonSound();
        var inventory = InventoryMgr.Instance;
        for (int id = FIRST_ACTIVE_ITEM; id <= LAST_ACTIVE_ITEM; id++)
        {
            inventory.AddCount(id, 100);
            UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_ITEM_INFO, inventory.GetInventoryItem(id));
        }
        var common = CommonData.Instance;
        common.SaveData(E_USER_DATA.DATA_EQUIP);
        common.SaveData(E_USER_DATA.DATA_ITEM);
        common.SaveSynchronise();
    }

    public void btn_GetStamina_onClick()
    {
        if (Refused()) return;
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina != null) stamina.m_iStamina += 10;
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
    }

    public void btn_TutorialFlag_onClick()
    {
        if (Refused()) return;
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile != null) profile.m_bUsedCustom = !profile.m_bUsedCustom;
    }

    public void btn_LeagueBox()
    {
        if (Refused()) return;
        SaveUserData.AddProbabilityItem(new ProbabilityItemBox(FIRST_LEAGUE_BOX + testBoxIndex));
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_ITEM_BOX);
    }

    public void btn_AllOpenLeagueAndStage()
    {
        if (Refused()) return;
        var common = CommonData.Instance;
        var league = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        if (league != null)
        {
            league.m_iLastleagueGroup = 502100008;
            common.SaveData(E_USER_DATA.DATA_PVP);
            common.SaveSynchronise();
        }
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        if (single != null)
        {
            single.m_iFinalStage = 502009000;
            common.SaveData(E_USER_DATA.DATA_SINGLE);
            common.SaveSynchronise();
        }
    }

    /// <summary>Wipes the saved game of this login kind (the options stay) and starts a new player.</summary>
    public void btn_CloudReset()
    {
        if (Refused()) return;
        var common = CommonData.Instance;
        var kind = (E_LOGIN_TYPE)common.m_eLoginType;
        common.DeleteSaveFile(kind, true);
        PlayerPrefs.DeleteKey("FIRST_LOGIN");
        PlayerPrefs.DeleteKey("LOGIN_TYPE");
        var inventory = InventoryMgr.Instance;
        inventory.DeleteAllItem();
        SaveUserData.Init();
        inventory.Load_Inventory(SaveUserData.GetUserData<ItemData>(E_USER_DATA.DATA_ITEM)?.lst_itemData ?? new List<SaveItemData>());
        common.SaveAllData();
        common.SaveSynchronise();
        if (kind == E_LOGIN_TYPE.LOGIN) GPGSMgr.Instance.PlatformSignOut();
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_LOGOUT);
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (tutorial != null)
        {
            tutorial.m_bComplete = true;
            common.SaveData(E_USER_DATA.DATA_TUTORIAL);
        }
    }

    /// <summary>
    /// The developer's data reset: the boot loading scene runs again and, this time, deletes every saved record
    /// of every login kind before the title, as a first launch on a clean device would find it.
    /// </summary>
    public void btn_ResetData()
    {
        if (Refused()) return;
        var app = APP.GetApp();
        if (app == null) return;
        app.ResetData = true;
        app.DataReset = false;
        UIMgr.Instance.PopAllUIPopup();
        SceneMgr.Instance.SetScene(SceneID.LOADING, false);
    }

    /// <summary>Writes the ranking table's bot rows to the database; only a build that signs in for real may.</summary>
    public void btn_ChangeBotRankingDB()
    {
        if (Refused() || APP.GetApp()?.buildType != eBuildType.Tool_FBLogin) return;
        var p = UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") as UIPopup_TwoButton;
        p?.InitNoticWindow(UIShared.Text(900000009), "DB 봇 정보 갱신을 진행하시겠습니까?", UIShared.Text(900000017), () =>
        {
            p.Close(400100015);
            UIShared.PlaySFX(400100005);
            UploadBots();
        });
    }

    /// <summary>One ranking row per bot, at its own id under "DATA_RANKING"; an id that is no plain path part is skipped.</summary>
    public static int UploadBots()
    {
        var rows = KDataTableMgr.Instance.FindEx<KMultiPlayRankingTable>()?.Rows;
        if (rows == null) return 0;
        int written = 0;
        foreach (var row in rows)
        {
            if (!DatabasePath.IsValidSegment(row.m_szID))
            {
                Log.Error("UIPopup_Setting_Window - ranking bot id is not a database key: " + row.m_nindex);
                continue;
            }
            var snapshot = new Ranking.SaveData { m_sNickName = row.m_szNickName, m_iScore = row.m_nScore, m_lLastTime = row.m_nLastTime, m_iAvatarNumber = row.m_nAvatar };
            GPGSMgr.Instance.Database.SetJson(DatabasePath.Join("DATA_RANKING", row.m_szID), Util.ToJSON(snapshot));
            written++;
        }
        return written;
    }
}
