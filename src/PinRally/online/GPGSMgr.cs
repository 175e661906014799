/*
 * Sets the online manager up and down, chooses the first interface language, and turns game
 * milestones into analytics events. Initialize hooks the pause event that schedules notifications,
 * and Terminate unhooks it before releasing the instance. The ADJustEvent_ methods take a plain
 * number or advert kind, let through just the values that have an event, and hand the finished
 * name to AdJustEvent. RecordEvent is where an event enters this run's list and goes on to
 * Analytics. The synchronise flags are shared state: Resetsynchronise clears them, and for a guest
 * it also queues their completion.
 */
using PinRally.Engine.Core;

namespace PinRally;

public enum E_LOGIN_STATE { NONE = 0, VERSION_CHECK = 1, REMOTE_CONFIG_CHECK = 2, APP_VERSION_CHECK = 3, FIREBASE_LOGIN = 4, FIREBASE_LINK_ANONYMOUS = 5 }

public enum E_SyncroniseState { NONE = 0, SUCCESS = 1, FAIL = 2 }

/// <summary>
/// The online-services manager: sign-in and the start-up pipeline (GPGSMgr.Login), saves and the ranking
/// (GPGSMgr.Save), adverts (GPGSMgr.Adverts), analytics, web pages and notifications. Service answers that
/// arrive on worker threads are only recorded; the per-frame step acts on them on the main thread.
/// </summary>
public partial class GPGSMgr : KMonoSingleton<GPGSMgr>
{
    /// <summary>
    /// ADJustEvent_Compelete_Tour builds these names by joining text and number, so league 3 gives
    /// "Complete_Tour_3". Changing a constant here does not change what that method sends; both
    /// must be edited together.
    /// </summary>
    public const string Complete_Tour_1 = "Complete_Tour_1", Complete_Tour_2 = "Complete_Tour_2", Complete_Tour_3 = "Complete_Tour_3",
        Complete_Tour_4 = "Complete_Tour_4", Complete_Tour_5 = "Complete_Tour_5", Complete_Tour_6 = "Complete_Tour_6";
    public const string PlayCountOver_PVP_1 = "PlayCountOver_PVP_1", PlayCountOver_PVP_10 = "PlayCountOver_PVP_10";
    public const string Stage_FirstClear_1_1 = "Stage_FirstClear_1_1", Stage_FirstClear_2_1 = "Stage_FirstClear_2_1",
        Stage_FirstClear_3_1 = "Stage_FirstClear_3_1", Stage_FirstClear_4_1 = "Stage_FirstClear_4_1", Stage_FirstClear_5_1 = "Stage_FirstClear_5_1";
    /// <summary>
    /// ADJustEvent_Show_AD picks one of the AD_ names for the advert's kind and then sends Total_AD
    /// as well.
    /// </summary>
    public const string AD_DailyReward_Double = "AD_DailyReward_Double", AD_Wheel = "AD_Wheel", AD_FreeReward = "AD_FreeReward",
        AD_RechageStamina = "AD_RechageStamina", AD_DailyGoods_Refresh = "AD_DailyGoods_Refresh", AD_SubEquipment = "AD_SubEquipment",
        AD_ActiveItem = "AD_ActiveItem", AD_Stage_ClearReward = "AD_Stage_ClearReward", AD_EventModes_Practice = "AD_EventModes_Practice",
        AD_Shop_DailyGoods = "AD_Shop_DailyGoods", AD_BoxOpenTimer = "AD_BoxOpenTimer", AD_MultiPlay_GoldRecovery = "AD_MultiPlay_GoldRecovery",
        AD_Stage_ByCount = "AD_Stage_ByCount", Total_AD = "Total_AD";
    public const string Item_UseCount_1 = "Item_UseCount_1", Item_UseCount_10 = "Item_UseCount_10";
    public const string Level_Achieve_5 = "Level_Achieve_5", Level_Achieve_10 = "Level_Achieve_10", Level_Achieve_15 = "Level_Achieve_15",
        Level_Achieve_20 = "Level_Achieve_20", Level_Achieve_25 = "Level_Achieve_25", Level_Achieve_30 = "Level_Achieve_30";
    public const string BallUpgrade_Count_1 = "BallUpgrade_Count_1", BallUpgrade_Count_10 = "BallUpgrade_Count_10";
    public const string Other_FirstLobbyEntry = "Other_FirstLobbyEntry", Other_FirstUnlockBox = "Other_FirstUnlockBox";
    public const string Login_SignRequest_Google = "Login_SignRequest_Google", Login_SignRequest_iOS = "Login_SignRequest_iOS",
        Login_EntryRequest = "Login_EntryRequest", DailyLogin = "DailyLogin";

    /// <summary>
    /// Levels that report an event. Each number is appended to "Level_Achieve_", so an entry added
    /// here is sent under its new name even without a matching constant.
    /// </summary>
    private static readonly int[] s_levelMilestones = { 5, 10, 15, 20, 25, 30 };

    /// <summary>
    /// Initialize puts a new array here, so code that keeps its own reference to the old one stops
    /// seeing changes.
    /// </summary>
    public bool[] initDataLoad = new bool[17];
    public bool m_bCompleteSynch;
    public E_SyncroniseState m_eSynchroniseState;
    public E_LOGIN_STATE process_index;

    /// <summary>Every analytics event reported in this run, in order (what the analytics file also receives).</summary>
    public List<string> ReportedEvents { get; } = new();

    /// <summary>
    /// Returns false when Validate refuses this instance; nothing after that check has run then, so
    /// no pause handler is attached and no adverts are preloaded.
    /// </summary>
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        initDataLoad = new bool[17];
        GetCountryCode();
        PreloadAdverts();
        // Removing before adding keeps a single subscription when Initialize runs twice; removing
        // a handler that is not attached does nothing.
        GameAppHooks.OnPause -= OnPause;
        GameAppHooks.OnPause += OnPause;
        return true;
    }

    public void Terminate()
    {
        AdvertScreen.HideCurrent();
        // Without this the event would keep a reference to the released manager and go on calling
        // it.
        GameAppHooks.OnPause -= OnPause;
        Release();
    }

    /// <summary>Going to the background schedules the local notifications (outside the logo, loading and title).</summary>
    private void OnPause(bool pause)
    {
        if (!pause) return;
        if (SceneMgr.Instance.CurrentSceneID is SceneID.NONE or SceneID.CI or SceneID.LOADING or SceneID.INTRO) return;
        new Notification().LocalNoti_All();
    }

    /// <summary>The first interface language from the system locale's language code; a failure leaves it as it is.</summary>
    public void GetCountryCode()
    {
        try
        {
            // The first non-empty variable wins, in the order LC_ALL, LC_MESSAGES, LANG. An empty
            // value counts as unset: with LC_ALL="" and LANG="fr_FR", and no LC_MESSAGES, the
            // result is "fr_FR".
            string? lang = Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
                : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } msg ? msg
                : Environment.GetEnvironmentVariable("LANG");
            if (!string.IsNullOrEmpty(lang) && lang != "C" && lang != "POSIX") FirstLanguageSetting_SystemLanguage(lang);
        }
        catch (System.Security.SecurityException) { }
    }

    /// <summary>
    /// An empty code leaves the language alone, while an unlisted one sets English. Case does not
    /// matter: "tw" and "TW" both give CHINA_BUN.
    /// </summary>
    public void FirstLanguageSetting_Country(string? code)
    {
        if (string.IsNullOrEmpty(code)) return;
        CommonData.Instance.FIRST_LANGUAGE = code.ToUpperInvariant() switch
        {
            "TW" => LANGUAGE.CHINA_BUN,
            "CN" => LANGUAGE.CHINA_GAN,
            _ => LANGUAGE.ENGLISH,
        };
    }

    /// <summary>
    /// True means the game is visible, despite the method's name: false stops scaled time, and true
    /// sets the scale to 1 whatever it was before.
    /// </summary>
    public void OnHideEngine(bool shown) => Time.timeScale = shown ? 1f : 0f;

    public void InitCloudService() { }

    /// <summary>
    /// For a signed-in player the flags stay at false and NONE when this returns. A guest's
    /// completion goes through the main-thread queue, which sets both flags in one action.
    /// </summary>
    public void Resetsynchronise()
    {
        m_bCompleteSynch = false;
        m_eSynchroniseState = E_SyncroniseState.NONE;
        // Guests keep no cloud store: their "synchronisation" is complete at once.
        if (!CommonData.IsSignedIn(CommonData.Instance.LoginKind))
            MainThreadQueue.Post(() => { m_bCompleteSynch = true; m_eSynchroniseState = E_SyncroniseState.SUCCESS; });
    }

    // ---------------- analytics ----------------

    public void AdJustEvent(string eventName) => EventLog.LogEvent(eventName, "", "");

    /// <summary>Sends an event with no parameter and no log line.</summary>
    public void SendFirebaseEvent(string id) => RecordEvent(id, "", "");

    /// <summary>The analytics service: the event joins this run's list and the data folder's event file.</summary>
    internal void RecordEvent(string name, string paramName, string paramValue)
    {
        // The list keeps the name alone; the parameter goes just to Analytics. Adding first means
        // the event is listed even if sending throws.
        ReportedEvents.Add(name);
        Analytics.Send(name, paramName, paramValue);
    }

    /// <summary>
    /// Matches exact levels: 10 sends "Level_Achieve_10", 12 sends nothing. A caller that jumps
    /// from 9 to 11 reports nothing for 10, so it must call once per level gained.
    /// </summary>
    public void ADJustEvent_Level_Achieve(int level)
    {
        if (Array.IndexOf(s_levelMilestones, level) >= 0) AdJustEvent("Level_Achieve_" + level);
    }

    public void ADJustEvent_Compelete_Tour(int league)
    {
        if (league is >= 1 and <= 6) AdJustEvent("Complete_Tour_" + league);
    }

    /// <summary>
    /// Expects the running total of matches. Nothing remembers what was sent, so passing 10 twice
    /// sends the event twice.
    /// </summary>
    public void ADJustEvent_PlayCountOver_PVP(int count)
    {
        if (count is 1 or 10) AdJustEvent("PlayCountOver_PVP_" + count);
    }

    /// <summary>
    /// Just the opening stage of groups 1 to 5 counts: group 3, number 1 sends
    /// "Stage_FirstClear_3_1". That the clear is the first one is for the caller to check.
    /// </summary>
    public void ADJustEvent_Stage_FirstClear(int group, int number)
    {
        if (number == 1 && group is >= 1 and <= 5) AdJustEvent($"Stage_FirstClear_{group}_1");
    }

    public void ADJustEvent_Item_Use(int count)
    {
        if (count is 1 or 10) AdJustEvent("Item_UseCount_" + count);
    }

    public void ADJustEvent_BallUpgrade(int count)
    {
        if (count is 1 or 10) AdJustEvent("BallUpgrade_Count_" + count);
    }

    public void ADJustEvent_Show_AD(E_AD_REWARD_TYPE kind)
    {
        string? name = kind switch
        {
            E_AD_REWARD_TYPE.STAMINA or E_AD_REWARD_TYPE.FREE_STAMINA or E_AD_REWARD_TYPE.STAGE_RETRY => AD_RechageStamina,
            E_AD_REWARD_TYPE.FREE_GOLD => AD_FreeReward,
            E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP => AD_SubEquipment,
            E_AD_REWARD_TYPE.BOX_TIME_SKIP => AD_BoxOpenTimer,
            E_AD_REWARD_TYPE.FREE_ROULET => AD_Wheel,
            E_AD_REWARD_TYPE.ENTER_STRIKE_EVENT => AD_EventModes_Practice,
            E_AD_REWARD_TYPE.BUY_ACTIVE => AD_ActiveItem,
            E_AD_REWARD_TYPE.LEAGUE_FAIL_GOLD_RECOVERY => AD_MultiPlay_GoldRecovery,
            E_AD_REWARD_TYPE.ATTEND_BONUS => AD_DailyReward_Double,
            E_AD_REWARD_TYPE.STAGE_BONUS => AD_Stage_ClearReward,
            E_AD_REWARD_TYPE.REFLASH_DAILYITEM => AD_DailyGoods_Refresh,
            E_AD_REWARD_TYPE.SHOP_DAILY_ITEM => AD_Shop_DailyGoods,
            E_AD_REWARD_TYPE.CONTINUOUS_STAGE => AD_Stage_ByCount,
            _ => null,
        };
        // Returning here skips Total_AD too, so the total stays equal to the sum of the events per
        // kind.
        if (name == null)
        {
            Log.Error($"Unexpected ad type : {kind}");
            return;
        }
        AdJustEvent(name);
        AdJustEvent(Total_AD);
    }
}
