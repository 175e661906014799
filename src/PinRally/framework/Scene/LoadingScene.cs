using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// The boot loading scene: behind a seven-step gauge it starts the managers the lobby and the matches need,
/// loads the seventeen records one per frame, waits for the cloud store, fills in missing records with
/// new-player defaults, rebuilds the inventory, then goes to the lobby or straight into the tutorial match.
/// On a new installation each step is held so the gauge fills over about 12 seconds.
/// </summary>
public class LoadingScene : Scene
{
    private const int MaxNum = 7;
    private bool isLoadUserData;

    public override SceneID GetSceneID() => SceneID.LOADING;

    public override bool OnEnter()
    {
        if (!base.OnEnter()) return false;
        SceneMgr.Instance.StartCoroutine(Loading());
        return true;
    }

    public bool CheckTutorial() =>
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)?.m_bIngameTutorial ?? false;

    /// <summary>The managers started behind the gauge, in order, with the loading text shown before each.</summary>
    protected virtual IEnumerable<(string? Text, Func<Transform?, bool> Init)> LoadingSteps()
    {
        yield return ("Loading GameManager", root => InGameMgr.Instance.Initialize(root));
        yield return (null, root => WorldMgr.Instance.Initialize(root));
        yield return (null, root => CharacterMgr.Instance.Initialize(root));
        yield return (null, root => InventoryMgr.Instance.Initialize(root));
        yield return ("Loading Effect", root => EffectMgr.Instance.Initialize(root));
        yield return ("Loading Network", root => NetworkMgr.Instance.Initialize(root));
    }

    private IEnumerator Loading()
    {
        var root = APP.GetApp()?.RootTransform;
        int CurNum = 0;
        bool isNewInstall = false;
        float onceTime = 12f / MaxNum;

        GPGSMgr.Instance.Resetsynchronise();
        CommonData.Instance.SaveSynchronise();
        if (!PlayerPrefs.HasKey("NewInstall"))
        {
            isNewInstall = true;
            PlayerPrefs.SetInt("NewInstall", 1);
        }
        Gauge(0, MaxNum);
        yield return new WaitForSeconds(isNewInstall ? onceTime : 1f);

        var steps = LoadingSteps().ToList();
        for (int i = 0; i < steps.Count; i++)
        {
            var (text, init) = steps[i];
            if (text != null) SetText(text);
            if (!init(root)) yield return null; // a manager that fails costs a frame; the sequence goes on
            Gauge(++CurNum, MaxNum);
            if (i < steps.Count - 1) yield return StepWait(isNewInstall, onceTime);
        }

        var app = APP.GetApp();
        if (app != null && app.GetResetData())
        {
            yield return new WaitForEndOfFrame();
            if (!app.DataReset)
            {
                CommonData.Instance.DeleteAllSaveFile();
                app.DataReset = true;
                SceneMgr.Instance.SetScene(SceneID.INTRO, false);
                yield break;
            }
        }

        yield return StepWait(isNewInstall, onceTime);
        SetText("Loading UserData");
        yield return SceneMgr.Instance.StartCoroutine(LoadAllData(true));
        while (!isLoadUserData) yield return null;

        var loginType = CommonData.Instance.LoginKind;
        bool passType = loginType is E_LOGIN_TYPE.NONE or E_LOGIN_TYPE.GUEST;
        yield return new WaitForSeconds(1f);
        var saveTypes = CommonData.Instance.GetSaveDataType(loginType);
        var gpgs = GPGSMgr.Instance;
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        bool cloudGivenUp = false;
        while (true)
        {
            bool synchronised = gpgs.m_bCompleteSynch && gpgs.m_eSynchroniseState == E_SyncroniseState.SUCCESS;
            // Past its time limit the cloud store plays on this machine's copy; past theirs the database reads
            // leave their records as they are (an answer that comes later is still applied).
            bool cloudOver = !passType && !synchronised && LoadingWaits.Over(waiting, LoadingWaits.Cloud);
            if (cloudOver && !cloudGivenUp)
            {
                cloudGivenUp = true;
                Log.Warning($"Loading - cloud store not synchronised after {LoadingWaits.Cloud.TotalSeconds:0} s; going on with this machine's copy");
            }
            if (passType || synchronised || cloudOver)
            {
                bool databaseOver = LoadingWaits.Over(waiting, LoadingWaits.Database);
                bool pending = false;
                for (int key = 0; key < SaveUserData.USER_DATA_COUNT; key++)
                {
                    var k = (E_USER_DATA)key;
                    if (!gpgs.initDataLoad[key] && saveTypes[k] != E_DATA_SAVE_TYPE.DB)
                    {
                        // Without the account's store the defaults are played on but not saved: saved, they
                        // would be newer than the account's real record and win over it.
                        if (cloudGivenUp && saveTypes[k] == E_DATA_SAVE_TYPE.CLOUD) SaveUserData.InitSaveData(k);
                        else CommonData.Instance.ResetSaveData(k);
                        gpgs.initDataLoad[key] = true;
                    }
                    if (!gpgs.initDataLoad[key] && databaseOver)
                    {
                        Log.Warning($"Loading - {k} not read from the database in time; going on without it");
                        gpgs.initDataLoad[key] = true;
                    }
                    if (!gpgs.initDataLoad[key]) { pending = true; break; }
                }
                yield return new WaitForSeconds(0.1f);
                if (!pending) break;
                continue;
            }
            if (gpgs.m_eSynchroniseState != E_SyncroniseState.SUCCESS)
            {
                gpgs.Resetsynchronise();
                CommonData.Instance.SaveSynchronise();
            }
            yield return new WaitForSeconds(1f);
        }

        InitData();
        Gauge(++CurNum, MaxNum);
        yield return new WaitForEndOfFrame();
        SetText("Loading Success");
        yield return new WaitForEndOfFrame();

        if (CheckTutorial())
        {
            SceneMgr.Instance.SetScene(SceneID.LOBBY, false);
        }
        else
        {
            var stage = new StageInfo();
            stage.Initialize(502001001);
            CommonData.Instance.m_cStageInfo = stage;
            DirectStageLaunch.PreparePlayers(stage, auto: false);
            SceneMgr.Instance.Loadlevel(SceneID.TUTORIAL, stage.GetSceneName());
        }
        yield return null;
    }

    private static void Gauge(int cur, int max) => UIMgr.Instance.GetCurrentUI<UI_Loading>()?.GaugeSetting(cur, max);
    private static void SetText(string text) => UIMgr.Instance.GetCurrentUI<UI_Loading>()?.SetLodingText(text);

    private static IEnumerator StepWait(bool isNewInstall, float onceTime)
    {
        if (isNewInstall) yield return new WaitForSeconds(onceTime);
        else yield return new WaitForEndOfFrame();
    }

    /// <summary>Loads the records one per frame by their save kind; database records are read in the background.</summary>
    public IEnumerator LoadAllData(bool isAll)
    {
        var common = CommonData.Instance;
        var gpgs = GPGSMgr.Instance;
        bool signedIn = CommonData.IsSignedIn(common.LoginKind);
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while (signedIn && !gpgs.m_bCompleteSynch)
        {
            if (LoadingWaits.Over(waiting, LoadingWaits.Cloud))
            {
                Log.Warning($"Loading - cloud store not synchronised after {LoadingWaits.Cloud.TotalSeconds:0} s; loading this machine's copy");
                break;
            }
            if (gpgs.m_eSynchroniseState == E_SyncroniseState.FAIL)
            {
                gpgs.Resetsynchronise();
                common.SaveSynchronise();
            }
            yield return new WaitForEndOfFrame();
        }
        isLoadUserData = false;
        if (signedIn) common.SetSaveDataType(); else common.SetSaveType_Guest();
        yield return null;
        for (int key = 0; key < SaveUserData.USER_DATA_COUNT; key++)
        {
            var k = (E_USER_DATA)key;
            if (common.dataSaveType[k] != E_DATA_SAVE_TYPE.DB) gpgs.initDataLoad[key] = common.LoadData(k, "", true);
            else if (isAll) gpgs.LoadFireBaseDB(k);
            yield return null;
        }
        yield return null;
        gpgs.LoadRanking(null);
        yield return null;
        isLoadUserData = true;
    }

    /// <summary>After loading: the stamina clock, the inventory, and the tutorial counted done for league players.</summary>
    public void InitData()
    {
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina != null) SaveUserData.m_dLastStaminaTime = GameClock.FromTicks(stamina.m_lLastTime);
        var items = SaveUserData.GetUserData<ItemData>(E_USER_DATA.DATA_ITEM);
        InventoryMgr.Instance.Load_Inventory(items?.lst_itemData ?? new List<SaveItemData>());
        ApplySoundOption();
        SaveUserData.CompleteTutorialAfterLeague();
    }

    /// <summary>The saved sound-effects switch holds from the start of a run, not only once the settings page is touched.</summary>
    public static void ApplySoundOption()
    {
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION);
        if (option != null && SoundMgr.Exists) SoundMgr.Instance.EnableSFX(option.m_fSFXVolume == 1f);
    }

    /// <summary>Reloads one record; a new or unloadable guest record starts from defaults and is saved.</summary>
    public void ReloadData(E_USER_DATA key, bool isFirst)
    {
        var common = CommonData.Instance;
        var gpgs = GPGSMgr.Instance;
        int i = (int)key;
        if (key != E_USER_DATA.DATA_RANKING && key != E_USER_DATA.DATA_GAMECONPIG)
            gpgs.initDataLoad[i] = common.LoadData(key, "", true);
        if (isFirst || (!CommonData.IsSignedIn(common.LoginKind) && !gpgs.initDataLoad[i]))
        {
            SaveUserData.InitSaveData(key);
            gpgs.initDataLoad[i] = true;
            common.SaveData(key, true);
        }
        if (!gpgs.initDataLoad[i] && common.dataSaveType.TryGetValue(key, out var kind) && kind == E_DATA_SAVE_TYPE.LOCAL)
        {
            SaveUserData.InitSaveData(key);
            gpgs.initDataLoad[i] = true;
            common.SaveLocalData(common.LoginKind, key);
        }
    }
}
