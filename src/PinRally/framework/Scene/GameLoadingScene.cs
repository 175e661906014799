using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Stands between the lobby and a match, both ways: shows the loading screen with a random picture, fills its
/// gauge over a short random minimum time while the target scene loads, then switches to the target scene.
/// Leaving it starts the music of the scene that follows.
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

    /// <summary>Random source of the minimum display time (tests fix it).</summary>
    internal static Random s_random = new();

    public override SceneID GetSceneID() => SceneID.GAME_LOADING;

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        switch ((SceneMsgID)uID)
        {
            case SceneMsgID.GAMELOADING_SETSCENE:
                isNetwork = false;
                SceneMgr.Instance.StartCoroutine(Loading(ToSceneID(param1), param2 as string ?? ""));
                break;
            case SceneMsgID.GAMELOADING_SETSCENE_NETWORK:
                isNetwork = true;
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
        var load = SceneWorld.Current.LoadSceneAsync(sceneName);
        load.allowSceneActivation = false;
        int frames = 0;
        while (!load.isDone)
        {
            SetGauge((load.progress + _elapsed) / (dummyTime + 0.9f));
            if (++frames >= 2) load.allowSceneActivation = true;
            yield return null;
        }
        while (!isLoadRanking) yield return null;
        SetGauge(1f);
        SceneMgr.Instance.SetScene(nextSceneId, false);
    }

    private IEnumerator LoadingNetwork(SceneID target, string sceneName)
    {
        yield return StartPass(target);
        yield return new WaitForSeconds(1f);
        // Without a relay room this side is the only player: load and switch as the local pass does.
        yield return SceneMgr.Instance.StartCoroutine(Loading(target, sceneName));
    }

    /// <summary>The relay's scene change: the room master waits a moment, then every player switches.</summary>
    public IEnumerator CoChangeScene(SceneID id)
    {
        yield return new WaitForSeconds(0.5f);
        UIMgr.Instance.GetCurrentUI<UI_GameLoading>()?.SetSliderValue(1f);
        SceneMgr.Instance.SetScene(id, false);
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
