using PinRally.Engine.Core;

namespace PinRally;

public enum E_LOGIN_STATE { NONE = 0, VERSION_CHECK = 1, REMOTE_CONFIG_CHECK = 2, APP_VERSION_CHECK = 3, FIREBASE_LOGIN = 4, FIREBASE_LINK_ANONYMOUS = 5 }

public enum E_SyncroniseState { NONE = 0, SUCCESS = 1, FAIL = 2 }

/// <summary>
/// The online-services manager on this desktop build: the guest path runs locally (the version check passes,
/// the anonymous sign-in succeeds at once, the cloud store synchronises at once), analytics events become
/// log lines. Every answer reaches the scenes through scene events on the main thread, a frame later, as
/// the hosted services' callbacks would.
/// </summary>
public partial class GPGSMgr : KMonoSingleton<GPGSMgr>
{
    public const string DailyLogin = "DailyLogin";
    public const string Login_EntryRequest = "Login_EntryRequest";
    public const string Other_FirstLobbyEntry = "Other_FirstLobbyEntry";
    public const string Other_FirstUnlockBox = "Other_FirstUnlockBox";
    public const string Total_AD = "Total_AD";

    private static readonly int[] s_levelMilestones = { 5, 10, 15, 20, 25, 30 };

    public bool[] initDataLoad = new bool[17];
    public bool m_bCompleteSynch;
    public E_SyncroniseState m_eSynchroniseState;
    public E_LOGIN_STATE process_index;
    private readonly Queue<Action> _pending = new();

    /// <summary>The store page address (a setting).</summary>
    public string GET_MARKET_ADD { get; set; } = Environment.GetEnvironmentVariable("PINRALLY_STORE_URL") ?? "https://pinrally.example/store";

    /// <summary>Every analytics event reported in this run, in order (the analytics stand-in).</summary>
    public List<string> ReportedEvents { get; } = new();

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        initDataLoad = new bool[17];
        return true;
    }

    public void Terminate() => Release();

    /// <summary>The page addresses by kind (settings: PINRALLY_URL_PRIVACY_POLICY and the like override them).</summary>
    public static string WebAddress(E_WEBVIEW_TYPE type) =>
        Environment.GetEnvironmentVariable("PINRALLY_URL_" + type) ?? type switch
        {
            E_WEBVIEW_TYPE.PRIVACY_POLICY => "https://pinrally.example/privacy",
            E_WEBVIEW_TYPE.TERMS_OF_SERVICE => "https://pinrally.example/terms",
            E_WEBVIEW_TYPE.SERVICE_CENTER => "https://pinrally.example/support",
            _ => "https://pinrally.example/community",
        };

    /// <summary>Opens a web page in the desktop's browser.</summary>
    public void LoadWebViewRequest(E_WEBVIEW_TYPE type) => Engine.Host.Application.OpenURL(WebAddress(type));

    public void InitMgr() => Log.Info("GPGSMgr - InitMgr");

    // ---------------- adverts ----------------

    /// <summary>Longest wait for a rewarded advert to be ready, seconds.</summary>
    public const float AD_LOADING_TIME = 3.0f;
    /// <summary>How long the on-screen advert stand-in runs before its reward is earned, seconds.</summary>
    public static float AdvertSeconds = 3f;

    public AD_VIEW_TYPE curADType = AD_VIEW_TYPE.NONE;
    public StructAD m_sAD;
    public bool m_bADSuccess;
    public bool m_bCloes;
    private bool _advertShowing;

    /// <summary>A rewarded advert for this request: the stand-in advert plays, and the outcome comes back as a scene event.</summary>
    public void PlayFullAD(StructAD ad)
    {
        m_sAD = ad;
        curADType = ad.m_iADType;
        PlayRewardAD_AdMob();
    }

    public bool PlayRewardAD_AdMob()
    {
        Log.Info("PlayRewardAD_AdMob Show : " + !_advertShowing);
        if (_advertShowing) return false;
        StartCoroutine(CoShowAdvert());
        return true;
    }

    /// <summary>The interstitial after stage results; its close is reported as AD_STAGE_INTER_SUCCESS.</summary>
    public void PlayInterAD()
    {
        curADType = AD_VIEW_TYPE.STAGE_INTER;
        Log.Info("PlayInterAD_AdMob : " + !_advertShowing);
        if (_advertShowing) { m_bADSuccess = true; return; }
        StartCoroutine(CoShowAdvert());
    }

    private System.Collections.IEnumerator CoShowAdvert()
    {
        _advertShowing = true;
        var screen = AdvertScreen.Show(AdvertSeconds);
        yield return new WaitForSecondsRealtime(AdvertSeconds);
        screen?.Hide();
        _advertShowing = false;
        m_bADSuccess = true;
    }

    public void AdReward()
    {
        if (curADType == AD_VIEW_TYPE.STAGE_INTER) SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_STAGE_INTER_SUCCESS);
        else SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS, m_sAD);
        ClearAdvert();
    }

    public void ADRewardFail()
    {
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_FAIL, m_sAD);
        ClearAdvert();
    }

    private void ClearAdvert()
    {
        m_sAD.Destroy();
        curADType = AD_VIEW_TYPE.NONE;
        m_bADSuccess = false;
        m_bCloes = false;
    }

    public void ADJustEvent_Show_AD(E_AD_REWARD_TYPE kind)
    {
        string? name = kind switch
        {
            E_AD_REWARD_TYPE.STAMINA or E_AD_REWARD_TYPE.FREE_STAMINA or E_AD_REWARD_TYPE.STAGE_RETRY => "AD_RechageStamina",
            E_AD_REWARD_TYPE.FREE_GOLD => "AD_FreeReward",
            E_AD_REWARD_TYPE.INVENTORY_ADD_EQUIP => "AD_SubEquipment",
            E_AD_REWARD_TYPE.BOX_TIME_SKIP => "AD_BoxOpenTimer",
            E_AD_REWARD_TYPE.FREE_ROULET => "AD_Wheel",
            E_AD_REWARD_TYPE.ENTER_STRIKE_EVENT => "AD_EventModes_Practice",
            E_AD_REWARD_TYPE.BUY_ACTIVE => "AD_ActiveItem",
            E_AD_REWARD_TYPE.LEAGUE_FAIL_GOLD_RECOVERY => "AD_MultiPlay_GoldRecovery",
            E_AD_REWARD_TYPE.ATTEND_BONUS => "AD_DailyReward_Double",
            E_AD_REWARD_TYPE.STAGE_BONUS => "AD_Stage_ClearReward",
            E_AD_REWARD_TYPE.REFLASH_DAILYITEM => "AD_DailyGoods_Refresh",
            E_AD_REWARD_TYPE.SHOP_DAILY_ITEM => "AD_Shop_DailyGoods",
            E_AD_REWARD_TYPE.CONTINUOUS_STAGE => "AD_Stage_ByCount",
            _ => null,
        };
        if (name == null)
        {
            Log.Error($"Unexpected ad type : {kind}");
            return;
        }
        AdJustEvent(name);
        AdJustEvent(Total_AD);
    }

    public override void Update()
    {
        if (m_bADSuccess) AdReward();
        else if (m_bCloes) ADRewardFail();
        // Service answers recorded in an earlier frame are acted on here, on the main thread.
        int n = _pending.Count;
        for (int i = 0; i < n; i++) _pending.Dequeue()();
    }

    private void Later(Action a) => _pending.Enqueue(a);

    public void SetGpgsProcess(E_LOGIN_STATE step)
    {
        process_index = step;
        if (step == E_LOGIN_STATE.VERSION_CHECK)
            Later(() => { process_index = E_LOGIN_STATE.NONE; SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_PROCESS_START); });
    }

    /// <summary>Platform sign-in: not available on this machine, so the login buttons come back.</summary>
    public void SignIn(int loginType)
    {
        Log.Info($"GPGSMgr - SignIn({loginType}) is not available here");
        Later(() => SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_ENABLE_LOGIN_BUTTONS, true));
    }

    /// <summary>Anonymous (guest) sign-in: succeeds locally.</summary>
    public void InitUserLogin() => Later(() => SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_START_BUTTON_ON));

    public void Resetsynchronise()
    {
        m_bCompleteSynch = false;
        m_eSynchroniseState = E_SyncroniseState.NONE;
        // The local cloud store synchronises at once.
        Later(() => { m_bCompleteSynch = true; m_eSynchroniseState = E_SyncroniseState.SUCCESS; });
    }

    public void AdJustEvent(string eventName)
    {
        ReportedEvents.Add(eventName);
        Log.Info($"Analytics event {eventName}");
    }

    public void ADJustEvent_Level_Achieve(int level)
    {
        if (Array.IndexOf(s_levelMilestones, level) >= 0) AdJustEvent("Level_Achieve_" + level);
    }

    public void ADJustEvent_Compelete_Tour(int league)
    {
        if (league is >= 1 and <= 6) AdJustEvent("Complete_Tour_" + league);
    }

    public void ADJustEvent_PlayCountOver_PVP(int count)
    {
        if (count is 1 or 10) AdJustEvent("PlayCountOver_PVP_" + count);
    }

    public void ADJustEvent_Item_Use(int count)
    {
        if (count is 1 or 10) AdJustEvent("Item_UseCount_" + count);
    }

    public void ADJustEvent_Stage_FirstClear(int group, int number)
    {
        if (number == 1 && group is >= 1 and <= 5) AdJustEvent($"Stage_FirstClear_{group}_1");
    }
}
