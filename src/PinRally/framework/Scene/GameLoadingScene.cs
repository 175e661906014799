using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Stands between the lobby and a match, both ways: shows the loading screen with a random picture, fills its
/// gauge over a short random minimum time while the target scene loads, then switches to the target scene.
/// Leaving it starts the music of the scene that follows. For a match against a person on the relay every
/// player loads the level, and the room's master then tells the room to switch (relay event 4).
/// </summary>
public class GameLoadingScene : Scene
{
    public float dummyTime;
    public float dummyTimeRange_Min = 0.8f;
    public float dummyTimeRange_Max = 1.5f;
    public bool isLoadRanking;
    public SceneID nextSceneId;
    public bool isNetwork;
    private float _elapsed;
    private readonly System.Diagnostics.Stopwatch _rankingAsked = new();
    /// <summary>This pass has loaded its level: a relay switch waits for it, as a later load would clear the match.</summary>
    private bool m_bLevelLoaded;
    /// <summary>This pass has asked for its switch (once only).</summary>
    private bool m_bChangeRequested;

    /// <summary>The last switch out of this scene was the relay pass's: the match then waits for both players to have it loaded.</summary>
    private bool m_bEnteredOverRelay;

    /// <summary>Hands over (once) whether the scene just entered came from the relay pass.</summary>
    public bool TakeEnteredOverRelay()
    {
        bool v = m_bEnteredOverRelay;
        m_bEnteredOverRelay = false;
        return v;
    }

    /// <summary>Seconds a relay pass waits for the master's word once its own level is loaded, then goes on alone.</summary>
    public const float LOAD_SIGNAL_LIMIT = 10f;

    /// <summary>Random source of the minimum display time (tests fix it).</summary>
    internal static Random s_random = new();

    public override SceneID GetSceneID() => SceneID.GAME_LOADING;

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        switch ((SceneMsgID)uID)
        {
            case SceneMsgID.GAMELOADING_SETSCENE:
                isNetwork = false;
                m_bLevelLoaded = m_bChangeRequested = false;
                SceneMgr.Instance.StartCoroutine(Loading(ToSceneID(param1), param2 as string ?? ""));
                break;
            case SceneMsgID.GAMELOADING_SETSCENE_NETWORK:
                isNetwork = true;
                m_bLevelLoaded = m_bChangeRequested = false;
                SceneMgr.Instance.StartCoroutine(LoadingNetwork(ToSceneID(param1), param2 as string ?? ""));
                break;
        }
        return base.OnEvent(uID, param1, param2);
    }

    private static SceneID ToSceneID(object? value) => value switch
    {
        SceneID id => id,
        int i => (SceneID)i,
        _ => SceneID.NONE,
    };

    private IEnumerator StartPass(SceneID target)
    {
        dummyTimeRange_Max = 1.5f;
        nextSceneId = target;
        dummyTime = 0f;
        dummyTimeRange_Min = 0.8f;
        UIMgr.Instance.GetCurrentUI<UI_GameLoading>()?.ShowImage(target);
        dummyTime = dummyTimeRange_Min + (float)s_random.NextDouble() * (dummyTimeRange_Max - dummyTimeRange_Min);
        _elapsed = 0f;
        _rankingAsked.Restart();
        if (target == SceneID.LOBBY) GPGSMgr.Instance.LoadRanking(() => isLoadRanking = true);
        else isLoadRanking = true;
        while (_elapsed <= dummyTime)
        {
            _elapsed += Time.deltaTime;
            SetGauge(_elapsed / (dummyTime + 0.9f));
            yield return null;
        }
    }

    private static void SetGauge(float value) =>
        UIMgr.Instance.GetCurrentUI<UI_GameLoading>()?.SetSliderValue(Math.Clamp(value, 0f, 1f));

    private IEnumerator Loading(SceneID target, string sceneName)
    {
        yield return StartPass(target);
        yield return LoadLevel(sceneName);
        Switch();
    }

    /// <summary>Loads the engine scene with its activation held back a frame, then waits for the ranking when it is due.</summary>
    private IEnumerator LoadLevel(string sceneName)
    {
        var load = SceneWorld.Current.LoadSceneAsync(sceneName);
        load.allowSceneActivation = false;
        int frames = 0;
        while (!load.isDone)
        {
            SetGauge((load.progress + _elapsed) / (dummyTime + 0.9f));
            if (++frames >= 2) load.allowSceneActivation = true;
            yield return null;
        }
        // The lobby opens with the ranking it has when the backend takes too long; the list fills in later.
        while (!isLoadRanking && !LoadingWaits.Over(_rankingAsked, LoadingWaits.Ranking)) yield return null;
        if (!isLoadRanking) Log.Warning($"GameLoading - ranking not loaded after {LoadingWaits.Ranking.TotalSeconds:0} s; going on without it");
        m_bLevelLoaded = true;
    }

    private void Switch()
    {
        if (m_bChangeRequested) return;
        m_bChangeRequested = true;
        m_bEnteredOverRelay = isNetwork;
        SetGauge(1f);
        SceneMgr.Instance.SetScene(nextSceneId, false);
    }

    /// <summary>
    /// The relay pass: every player loads the level; the room's master then sends event 4 to the whole room,
    /// itself included, and each player switches on it. A player left alone (the room or the relay gone, or no
    /// word from the master in time) goes on by itself: the match's load gate then puts the computer in the
    /// missing player's place.
    /// </summary>
    private IEnumerator LoadingNetwork(SceneID target, string sceneName)
    {
        yield return StartPass(target);
        yield return new WaitForSeconds(1f);
        yield return LoadLevel(sceneName);
        var net = NetworkMgr.Exists ? NetworkMgr.Instance : null;
        if (net?.TakePendingLoadLevel() is SceneID early)
        {
            // The master's word came before this player reached the loading screen.
            net.StartCoroutine(CoChangeScene(early));
            yield break;
        }
        bool sent = false;
        // Real seconds, as the master's word comes on the wall clock whatever this run's frame clock does.
        double started = NetworkMgr.RealSeconds;
        while (!m_bChangeRequested)
        {
            if (net == null || !net.isConnecting || !net.InRoom || NetworkMgr.RealSeconds - started > LOAD_SIGNAL_LIMIT)
            {
                Log.Warning("GameLoadingScene - no word from the room's master, the match is entered alone");
                Switch();
                yield break;
            }
            if (!sent && net.IsMasterClient)
            {
                sent = true;
                yield return new WaitForSeconds(0.1f);
                net.SendEventMessage(NetworkMgr.Packet_LoadLevel, new Packet_IntSignal((int)nextSceneId), NetworkMgr.RECEIVER_ALL, NetworkMgr.CACHE_DO_NOT);
                continue;
            }
            yield return null;
        }
    }

    /// <summary>
    /// The relay's scene change (event 4): the room master waits a moment, then every player switches once its
    /// own level is loaded.
    /// </summary>
    public IEnumerator CoChangeScene(SceneID id)
    {
        if (NetworkMgr.Exists && NetworkMgr.Instance.IsMasterClient) yield return new WaitForSeconds(0.5f);
        while (!m_bLevelLoaded && SceneMgr.Instance.CurrentScene == this) yield return null;
        if (m_bChangeRequested || SceneMgr.Instance.CurrentScene != this) yield break;
        nextSceneId = id;
        Switch();
        yield return null;
    }

    public override void OnUnLoad()
    {
        base.OnUnLoad();
        ChangeNextSceneSetting();
    }

    /// <summary>The background music of the scene that follows.</summary>
    public void ChangeNextSceneSetting()
    {
        var mode = (E_GAME_MODE)CommonData.Instance.m_eGameMode;
        if (nextSceneId == SceneID.INGAME)
        {
            switch (mode)
            {
                case E_GAME_MODE.VERSUS: SoundMgr.Instance.PlayBgm(400000001); break;
                case E_GAME_MODE.STRIKE:
                case E_GAME_MODE.STRIKE_PRACTICE: SoundMgr.Instance.PlayBgm(400100040); break;
                case E_GAME_MODE.NONE: SoundMgr.Instance.PlayBgm(400000002); break;
            }
        }
        else if (nextSceneId == SceneID.LOBBY)
        {
            SoundMgr.Instance.PlayBgm(400000000);
        }
    }
}
