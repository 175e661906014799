using System.Diagnostics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// "--league N": the game starts as usual, and once the lobby is up the league card is used as a player would
/// (the versus button, then league N's enter), through the search, the match and its result. A new guest has
/// its first-run steps taken for it (the agreement, the guest sign-in, the nickname = the profile option, the
/// tutorial and the lobby guide counted done). With "--auto" the computer's logic plays the player's side;
/// headless, the frame sheet is printed when the match ends and the run stops. Two runs started together on
/// one machine (or with one "--server") meet on the relay: the search is held open for
/// <see cref="SEARCH_TIME"/> seconds of real time, so runs started a little apart still find each other.
/// </summary>
public class LobbyLeagueEntry : Component
{
    /// <summary>Real seconds the search waits for a person before the computer rival is taken.</summary>
    public const float SEARCH_TIME = 20f;
    /// <summary>Real seconds from the lobby's versus button to the search being open.</summary>
    public const float ENTRY_TIME = 30f;

    /// <summary>Real seconds a headless run waits in the lobby for a held match's relay before it reports the match as held.</summary>
    public const double HELD_WAIT = 180.0;

    private readonly Stopwatch m_cHeld = new();

    public int League;
    public bool Auto;
    public bool Headless;
    public string ProfileName = "";

    private int m_iStep;
    private int m_iFrames;
    private readonly Stopwatch m_cClock = new();
    private bool m_bResultNoted;

    public static bool Requested => GameOptions.Current.League != 0 && GameOptions.Current.StageId == 0;

    /// <summary>Sets the entry up when "--league" was given; true when it was.</summary>
    public static bool TryStart()
    {
        var opt = GameOptions.Current;
        if (!Requested) return false;
        var go = new GameObject("LobbyLeagueEntry");
        GameObject.DontDestroyOnLoad(go);
        var e = go.AddComponent<LobbyLeagueEntry>();
        e.League = opt.League;
        e.Auto = opt.Auto;
        e.Headless = Application.isHeadless;
        e.ProfileName = opt.Profile;
        LobbyPlay.AutoPlay = opt.Auto;
        return true;
    }

    public override void Update()
    {
        if (!SceneMgr.Exists) return;
        var scenes = SceneMgr.Instance;
        var ui = UIMgr.Instance;
        switch (m_iStep)
        {
            case 0:
                if (scenes.CurrentSceneID != SceneID.INTRO || ++m_iFrames < 3) return;
                // FirstRun signs the guest in (as the title's guest button would) before its records load.
                FirstRun();
                scenes.SetScene(SceneID.LOADING, false);
                m_iStep = 1;
                return;
            case 1:
                if (scenes.CurrentSceneID != SceneID.LOBBY || ui.GetCurrentUI<UI_Lobby>() is not { } lobby) return;
                // The attendance book, notices and the like that greet a player are put away first.
                if (ui.PeekCurrentPopup() is UIPopup_Fade) return;
                ui.PopAllUIPopup();
                Console.WriteLine(Holdings("league entry"));
                if (lobby.FindControl("btn_PVP")?.GetComponent<Button>() is not { } pvp) { Fail("the lobby has no versus button"); return; }
                pvp.onClick.Invoke();
                m_cClock.Restart();
                m_iStep = 2;
                return;
            case 2:
            {
                if (m_cClock.Elapsed.TotalSeconds > ENTRY_TIME) { Fail("the league card did not open"); return; }
                if (ui.PeekCurrentPopup() is not UIPopup_StageGroup group) return;
                var net = NetworkMgr.Exists ? NetworkMgr.Instance : null;
                if (net != null && !net.isConnecting && net.IsConnectPending) return;
                var enter = group.FindPath("Scroll View/Content/Stage_Group_" + (League - 1) + "/btn_Enter")?.gameObject;
                if (enter?.GetComponent<Button>() is not { } b || !enter.activeInHierarchy) { Fail("league " + League + " has no enter button"); return; }
                b.onClick.Invoke();
                m_cClock.Restart();
                m_iStep = 3;
                return;
            }
            case 3:
            {
                // The card opens the search once its relay connection has come up or failed, which on a busy
                // machine can take a while after the press.
                if (ui.PeekCurrentPopup() is not UIPopup_Matching)
                {
                    if (m_cClock.Elapsed.TotalSeconds > ENTRY_TIME) Fail("league " + League + " could not be entered");
                    return;
                }
                m_cClock.Restart();
                UIPopup_Matching.HoldComputerRival = () => m_cClock.Elapsed.TotalSeconds < SEARCH_TIME;
                Log.Info("LobbyLeagueEntry - searching league " + League);
                var watcher = new GameObject("LeagueMatchWatcher");
                GameObject.DontDestroyOnLoad(watcher);
                watcher.AddComponent<MatchWatcher>().Headless = Headless;
                if (Headless)
                {
                    HeadlessRelayPacer.Begin();
                    RelayDropDrill.InstallFromEnvironment();
                }
                m_iStep = 4;
                return;
            }
            case 4:
                if (InGameMgr.LastNoContest && Headless && scenes.CurrentSceneID == SceneID.LOBBY && ui.GetCurrentUI<UI_Lobby>() != null
                    && ui.PeekCurrentPopup() is not UIPopup_Fade)
                {
                    // The server went mid-match: back in the lobby with what the player had before it.
                    m_iStep = 9;
                    UIPopup_Matching.HoldComputerRival = null;
                    Console.WriteLine(Holdings("league no contest, in the lobby"));
                    DirectStageLaunch.Finished("result NO_CONTEST");
                    return;
                }
                if (RelayMatchSettlement.IsHeld && Headless && scenes.CurrentSceneID == SceneID.LOBBY)
                {
                    // The relay the match was cut off from has not answered: a run can't wait for ever.
                    if (!m_cHeld.IsRunning) m_cHeld.Start();
                    if (m_cHeld.Elapsed.TotalSeconds > HELD_WAIT)
                    {
                        m_iStep = 9;
                        UIPopup_Matching.HoldComputerRival = null;
                        Console.WriteLine(Holdings("league held, in the lobby"));
                        DirectStageLaunch.Finished("result HELD");
                    }
                    return;
                }
                if (RelayMatchSettlement.SettledFromHold == RelayMatchSettlement.Outcome.Lost && Headless && scenes.CurrentSceneID == SceneID.LOBBY
                    && ui.GetCurrentUI<UI_Lobby>() != null && ui.PeekCurrentPopup() is not UIPopup_Fade)
                {
                    // Cut off while the relay went on: the held match was settled as lost from the lobby.
                    m_iStep = 9;
                    UIPopup_Matching.HoldComputerRival = null;
                    Console.WriteLine(Holdings("league lost by the connection, in the lobby"));
                    DirectStageLaunch.Finished("result FAIL");
                    return;
                }
                if (ui.PeekCurrentPopup() is UIPopup_Finish_PVP result && !m_bResultNoted)
                {
                    // What the result shows next to what is saved: the two must agree.
                    m_bResultNoted = true;
                    string shown = result.GetLabelTxt("txt_LocalTrophyCount")?.text ?? "";
                    Console.WriteLine("league result trophies shown " + shown + ", saved " + SaveUserData.GetTotalTrophyCount());
                    UIPopup_Matching.HoldComputerRival = null;
                }
                return;
        }
    }

    /// <summary>What a new player does once before reaching the lobby, done for it.</summary>
    private void FirstRun()
    {
        UIMgr.Instance.PopAllUIPopup();
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.GUEST);
        PlayerPrefs.SetInt(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY, 1);
        var common = CommonData.Instance;
        common.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        // The title's guest start, which this entry skips: the server's account for the backend's writes.
        GPGSMgr.Instance.SignInGuestNow(DirectStageLaunch.SIGN_IN_LIMIT);
        common.CreateAndLoadUserData();
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (tutorial != null)
        {
            tutorial.m_bComplete = tutorial.m_bIngameTutorial = tutorial.m_bLobbyTutorial = true;
            common.SaveData(E_USER_DATA.DATA_TUTORIAL);
        }
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile != null)
        {
            if (ProfileName.Length > 0 && ProfileName != "default") profile.m_sName = ProfileName;
            profile.m_lDay = GameClock.NowTicks;
            common.SaveData(E_USER_DATA.DATA_PROFILE);
        }
    }

    /// <summary>What the player holds, as one line: the gold and the trophies.</summary>
    private static string Holdings(string when) =>
        when + ": gold " + SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD) + ", trophies " + SaveUserData.GetTotalTrophyCount();

    private void Fail(string why)
    {
        m_iStep = 9;
        UIPopup_Matching.HoldComputerRival = null;
        DirectStageLaunch.Fail(why);
    }

    public override void OnDestroy()
    {
        UIPopup_Matching.HoldComputerRival = null;
        base.OnDestroy();
    }
}
