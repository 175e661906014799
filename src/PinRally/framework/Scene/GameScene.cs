using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The scene of every match: places the match camera from the stage's map, builds the match on entry,
/// forwards the match's events to the head-up display and ends the match when left.
/// </summary>
public class GameScene : Scene
{
    /// <summary>Where the match camera may follow its owner (x from -10 to 10 across the lane).</summary>
    public static readonly PinRally.Engine.UI.Rect MATCH_CAMERA_AREA = new(-10f, 10f, 20f, 20f);

    public static readonly Vector3 LEAGUE_CAMERA_POSITION = new(0f, 2.35f, -2.41f);
    public static readonly Vector3 LEAGUE_CAMERA_ROTATION = new(24.7f, 0f, 0f);
    public static readonly Vector3 STAGE_CAMERA_POSITION = new(-2.02f, 2.08f, 13.43f);
    public static readonly Vector3 STAGE_CAMERA_ROTATION = new(14.439f, 27.59f, 0f);

    public bool m_bPause;
    private GameObject? m_uLane;
    private GameObject? m_uHud;
    private GameObject? m_uLoadCheck;

    public override SceneID GetSceneID() => SceneID.INGAME;

    public override bool OnLoad()
    {
        CameraMgr.Instance.ChangeUICamera(true);
        return base.OnLoad();
    }

    public override bool OnEnter()
    {
        if (!base.OnEnter()) return false;
        var stage = MatchContext.Stage;
        if (stage == null) return false;
        var row = KTableHelper.GetWorldTable(stage.m_iMapID);
        if (row == null)
        {
            Log.Error("LobbyScene - OnEnter - WorldTable is null [" + stage.m_iMapID + "]");
            return false;
        }
        var pos = new Vector3(row.m_fPosition[0], row.m_fPosition[1], row.m_fPosition[2]);
        var rot = new Vector3(row.m_fRotate[0], row.m_fRotate[1], row.m_fRotate[2]);
        var cam = CameraMgr.Instance;
        var owner = new GameObject("CameraOwner");
        cam.SetActiveCamera(eCameraType.GAME, owner.transform);
        cam.ResetActiveCameraTrnasform(eCameraType.GAME);
        cam.SetStayCamera(eCameraType.GAME, true);
        cam.ChangeCameraArea(MATCH_CAMERA_AREA);
        MatchCamera.SetPose(pos, rot);
        if (row.m_fFOV > 0f) MatchCamera.SetFov(row.m_fFOV);
        GameObject.Destroy(owner);
        var mgr = InGameMgr.Instance;
        mgr.ClearUseItem();
        mgr.m_vDirectCameraStartPos = pos;
        mgr.m_vDirectCameraStartRot = rot;
        mgr.m_vCameraStartPosition = pos;
        mgr.m_vCameraStartRotation = rot;
        // The map's lane comes from the world; a map without a lane template gets the plain lane.
        if (!WorldMgr.Instance.ChangeWorld(stage.m_iMapID) || WorldMgr.Instance.WorldRoot == null)
            m_uLane = MatchObjects.BuildLane(stage.GetMapWidth(), StageTables.GetMapHeight(stage));
        m_uHud = new GameObject("MatchHud");
        m_uHud.AddComponent<MatchHud>();
        bool versus = MatchContext.GameMode == E_GAME_MODE.VERSUS;
        bool overRelay = SceneMgr.Instance.FindScene(SceneID.GAME_LOADING) is GameLoadingScene loading && loading.TakeEnteredOverRelay();
        if (versus && mgr.IsRelayMatch && overRelay)
        {
            // Loaded over the relay against a person: the match is built once both players have it loaded (a
            // directly started league stage enters the match at the meeting, on both sides at once).
            var net = NetworkMgr.Instance;
            m_uLoadCheck = new GameObject("NetworkCheckLoadScene");
            m_uLoadCheck.AddComponent<NetworkCheckLoadScene>();
            net.SetPlayerCustomProperties(NetworkMgr.PLAYER_LOADED_LEVEL, true);
            net.StartLoadGate(() => RelayMeeting.ComputerInPlaceOfRival("the rival did not load the match"), () => BuildMatch(pos, rot));
            return true;
        }
        // A person taken as the rival cannot play here once the relay has gone: the computer takes the place.
        if (versus && !mgr.IsRelayMatch && RelayMeeting.NeedsComputerRival(MatchContext.VersusUsers))
            RelayMeeting.ComputerInPlaceOfRival("the relay went before the match");
        BuildMatch(pos, rot);
        return true;
    }

    /// <summary>Builds the match and starts its opening view from the league's or the stage's camera pose.</summary>
    private void BuildMatch(Vector3 pos, Vector3 rot)
    {
        if (SceneMgr.Instance.CurrentScene != this) return;
        var mgr = InGameMgr.Instance;
        mgr.StateInit();
        bool versus = MatchContext.GameMode == E_GAME_MODE.VERSUS;
        CameraMgr.Instance.ChangeCamAni(versus);
        MatchCamera.SetPose(versus ? LEAGUE_CAMERA_POSITION : STAGE_CAMERA_POSITION, versus ? LEAGUE_CAMERA_ROTATION : STAGE_CAMERA_ROTATION);
        mgr.StartCoroutine(CoOpening(pos, rot));
    }

    /// <summary>
    /// The opening view: the match screen runs its camera move from the pose above and then puts the camera at
    /// the throw; when no move starts, the camera goes to the throw at once.
    /// </summary>
    private static System.Collections.IEnumerator CoOpening(Vector3 pos, Vector3 rot)
    {
        yield return null;
        yield return null;
        if (MatchCamera.IsWorking) yield break;
        CameraMgr.Instance.EnableMoving(false);
        MatchCamera.ResetCamWorking();
        MatchCamera.SetPose(pos, rot);
    }

    /// <summary>A league match whose relay connection is still open (the result marks the match finished, not the link).</summary>
    private static bool RelayStillUp() =>
        MatchContext.GameMode == E_GAME_MODE.VERSUS && NetworkMgr.Exists && NetworkMgr.Instance.Client?.IsConnected == true;

    public override void OnLeave()
    {
        if (RelayStillUp()) NetworkMgr.Instance.Disconnect();
        base.OnLeave();
    }

    public override void OnUnLoad()
    {
        base.OnUnLoad();
        CameraMgr.Instance.SetEnableCamera(eCameraType.CUSTOM, false);
        InGameMgr.Instance.Exit();
        UIMgr.Instance.PopAllUIPopup();
        WorldMgr.Instance.WorldDestroy();
        if (m_uLane != null) GameObject.Destroy(m_uLane);
        if (m_uHud != null) GameObject.Destroy(m_uHud);
        if (m_uLoadCheck != null) GameObject.Destroy(m_uLoadCheck);
        m_uLane = m_uHud = m_uLoadCheck = null;
    }

    /// <summary>Stamina keeps recovering while a match is played.</summary>
    public override void OnUpdate()
    {
        base.OnUpdate();
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina != null && stamina.m_iStamina < CommonData.Instance.MAX_STAMINA) SaveUserData.UpdateStamina();
    }

    public override void Pause() { base.Pause(); m_bPause = true; }
    public override void Resume() { base.Resume(); m_bPause = false; }

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        var mgr = InGameMgr.Instance;
        var id = (SceneMsgID)uID;
        switch (id)
        {
            case SceneMsgID.INGAME_RETURN_LOBBY:
                SoundMgr.Instance.AllStopSFX();
                SoundMgr.Instance.ChangeVolumeBgm(1f);
                if (RelayStillUp())
                {
                    NetworkMgr.Instance.LeaveRoom();
                    NetworkMgr.Instance.Disconnect();
                }
                mgr.Exit();
                SceneMgr.Instance.Loadlevel(SceneID.LOBBY, false, "GameScene", false);
                break;
            case SceneMsgID.INGAME_PAUSE: Pause(); break;
            case SceneMsgID.INGAME_RESUME: Resume(); break;
            case SceneMsgID.INGAME_CHANGE_BALL_CONTROL:
                if (param1 is E_BALL_CONTROL c) mgr.ChangeBallControl(c);
                break;
            case SceneMsgID.INGAME_SIGHT_COVER: mgr.SetSightCover(param1 is true); break;
            case SceneMsgID.INGAME_ITEM_LOCK: mgr.m_bItemLock = true; break;
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW:
                if (param1 is StructAD request)
                {
                    var gpgs = GPGSMgr.Instance;
                    gpgs.m_sAD = request;
                    gpgs.curADType = request.m_iADType;
                    gpgs.PlayRewardAD_AdMob();
                }
                break;
            case SceneMsgID.AD_LOBBY_FREE_GACHA_VIEW_SUCCESS:
                if (param1 is StructAD ad && ad.m_bValid) AdvertReward(ad);
                break;
            case SceneMsgID.AD_STAGE_INTER_SUCCESS:
                GPGSMgr.Instance.ADJustEvent_Show_AD(E_AD_REWARD_TYPE.CONTINUOUS_STAGE);
                break;
            case SceneMsgID.INGAME_UI_FINISH_STAGE or SceneMsgID.INGAME_UI_FINISH_PVP or SceneMsgID.INGAME_UI_FINISH_STRIKE:
                UIMgr.Instance.PopAllButQuestions();
                SoundMgr.Instance.ChangeVolumeBgm(0.5f);
                OpenResult(id, param1, param2);
                break;
            case SceneMsgID.INGAME_UI_CLOSE_POPUP: UIMgr.Instance.PopUIPopup(false); break;
            case SceneMsgID.INGAME_OBJECT_SPAWN:
                if (param1 is IEnumerable<SettingInfo> placements) SpawnObjects(placements);
                break;
        }
        // Everything the head-up display shows goes to it when it is the current screen.
        UIMgr.Instance.GetCurrentUI<UI_Ingame>()?.HandleSceneEvent(id, param1, param2);
        MatchHud.Note(id, param1, param2);
        return base.OnEvent(uID, param1, param2);
    }

    /// <summary>Objects placed by the caller's list, in its order, each an object actor of its table row.</summary>
    private static void SpawnObjects(IEnumerable<SettingInfo> placements)
    {
        foreach (var p in placements)
        {
            var actor = CharacterMgr.Instance.CreateObjectActor(p.tableId, ENTITY_TYPE.GAMEOBJECT);
            var t = actor.GameObject?.transform;
            if (t == null) continue;
            t.position = p.pos;
            t.eulerAngles = p.rot;
            t.localScale = p.scale;
        }
    }

    /// <summary>What a watched advert pays in a match; the stage result's cards take theirs when it is on top.</summary>
    private static void AdvertReward(StructAD ad)
    {
        var top = UIMgr.Instance.PeekCurrentPopup();
        var result = top?.GetType() == typeof(UIPopup_Finish) ? (UIPopup_Finish)top : null;
        switch (ad.m_iRewardType)
        {
            case E_AD_REWARD_TYPE.INGAME_REPLAY:
                var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
                if (stamina != null) stamina.m_iChargeCount++;
                SceneMgr.Instance.Loadlevel(SceneID.INGAME, false, CommonData.Instance.STAGE_INFO?.GetSceneName() ?? "", false);
                break;
            case E_AD_REWARD_TYPE.LEAGUE_FAIL_GOLD_RECOVERY:
                SaveUserData.AddGold(ad.m_iRewardValue, true);
                if (top?.GetType() == typeof(UIPopup_TwoButton_Icon)) top.Close(400100015);
                SceneMgr.Instance.SendDelaySceneEvent(1f, SceneMsgID.INGAME_RETURN_LOBBY);
                break;
            case E_AD_REWARD_TYPE.STAGE_BONUS: result?.RewardAD(ad.m_iRewardValue); break;
            case E_AD_REWARD_TYPE.STAGE_BONUS_DOUBLE: result?.RewardAD_Double(); break;
            case E_AD_REWARD_TYPE.STAGE_RETRY: result?.RewardAD_Retry(); break;
        }
        GPGSMgr.Instance.ADJustEvent_Show_AD(ad.m_iRewardType);
    }

    /// <summary>The league and strike result pop-ups, when the screens offer them.</summary>
    private static void OpenResult(SceneMsgID id, object? clear, object? flag)
    {
        string name = id switch
        {
            SceneMsgID.INGAME_UI_FINISH_PVP => "UIPopup_Finish_PVP",
            SceneMsgID.INGAME_UI_FINISH_STRIKE => "UIPopup_Finish_Strike_Clear",
            _ => "",
        };
        if (name.Length == 0) return;
        var popup = UIMgr.Instance.AddUIPopup(name);
        var init = popup?.GetType().GetMethod(id == SceneMsgID.INGAME_UI_FINISH_PVP ? "InitWindow" : "InitFinish");
        if (popup != null && init != null && init.GetParameters().Length == 2)
            init.Invoke(popup, new[] { clear, flag });
    }
}
