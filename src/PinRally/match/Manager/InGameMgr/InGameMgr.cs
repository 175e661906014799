using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// The single owner of one match: the rules, the phase machine, the aiming input, the balls and the pins.
/// Persists across scenes; the match scene builds a match on it when entered and tears it down when left.
/// </summary>
public partial class InGameMgr : KMonoPersistSingleton<InGameMgr>
{
    public static int GaugeBarAngle = 160;
    public const float SQURE_PIN_INTERVAL_X = 0.4f;
    public const float SQURE_PIN_INTERVAL_Z = 0.4f;
    public static float TRIANGLE_PIN_INTERVAL_X = 0.4f;
    public static float TRIANGLE_PIN_INTERVAL_Z = 0.4f;

    public bool isPause;
    public float m_fMapHeight = StageTables.DEFAULT_MAP_HEIGHT;
    public bool m_bPlayingGame;
    public bool m_bEndGame;
    public bool m_bFinish;
    public PhaseMgr? m_cPhaseMgr;
    public DateTime beforeTime;
    public BowlingRule? m_cRule;
    public Vector3 m_vCameraStartPosition, m_vCameraStartRotation;
    public Vector3 m_vDirectCameraStartPos, m_vDirectCameraStartRot;
    public bool m_bItemLock;
    public float m_fInputReverse = 1f;
    public int m_iEffectUniqueID = -1;
    public bool m_bChangeSize;
    public Vector3 m_vChangeScale = Vector3.Zero;
    public bool m_bAddBall;
    public Vector3 m_vOriginalBallScale = Vector3.One;
    public Dictionary<string, List<Item>> m_dicUsingItem = new();
    public bool m_bReceiveFire, m_bReceiveScore;
    public BallObject? ball, itemBall;
    public Dictionary<int, ResetPinInfo> dic_NotDownPins = new();
    public GameObject? m_uGhostPullBall;
    public List<int> listDownPinsIndex = new();
    public Dictionary<int, PinObject> dicPins = new();
    public List<ObstacleObject> lst_ItemObstacle = new();
    public List<ObstacleObject> lst_StageObstacle = new();
    public BallInput? m_cInput;
    public float m_fMinBallFireDis = 200f, m_fMaxBallFireDis = 350f;
    public float m_fTurnTimer, m_fMaxTimer;
    public float m_fFireAngle, m_fFireSpeed, m_fFireSpin;
    public float m_fAngleHitRate, m_fAngleHitrateValue;
    public float m_fMassOffset;
    public bool m_bBallDirection;
    public bool m_bFire;
    public bool isMainBallMoving, isItemBallMoving;
    public E_BALL_CONTROL m_eBeforeMyControl = E_BALL_CONTROL.STRAIGHT;
    public E_BALL_CONTROL m_eControl = E_BALL_CONTROL.STRAIGHT;
    public E_BALL_POS_TYPE ballPosType = E_BALL_POS_TYPE.DEFUALT;
    public E_BALL_HITRATE_STATE hitRateState = E_BALL_HITRATE_STATE.BAD;

    /// <summary>The match's random source; seeded from the command line for reproducible simulations.</summary>
    private Random m_cRandom = GameOptions.Current.Seed is int seed ? new Random(seed) : new Random();
    private bool m_bSpinSeeded;

    public static Random Random => Instance.m_cRandom;

    /// <summary>Starts the random source again from a seed (simulations and tests).</summary>
    public void Reseed(int seed) => m_cRandom = new Random(seed);

    // ---- properties the screens and the aiming read ----
    public bool IsPause => isPause;
    public bool FINISH => m_bFinish;
    public PhaseMgr? PhaseMgr => m_cPhaseMgr;
    public E_PHASE CurrentPhase => m_cPhaseMgr?.m_eCurrentPhase ?? E_PHASE.NONE;
    public BowlingRule? RULE => m_cRule;
    public bool ITEM_LOCK => m_bItemLock;
    public BallInput? INPUT => m_cInput;
    public bool FIRE { get => m_bFire; set => m_bFire = value; }
    public E_BALL_CONTROL BALL_CONTROL => m_eControl;
    public bool BallDirection { get => m_bBallDirection; set => m_bBallDirection = value; }
    public float TURN_TIMER { get => m_fTurnTimer; set => m_fTurnTimer = value; }
    public float MAX_TIMER { get => m_fMaxTimer; set => m_fMaxTimer = value; }
    public float MinFireDis => m_fMinBallFireDis;
    public float MaxFireDis => m_fMaxBallFireDis;
    public bool IsMainBallMoving => isMainBallMoving;
    public bool IsItemBallMoving => isItemBallMoving;
    public List<int> DOWNPINS => listDownPinsIndex;

    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        GameAppHooks.OnPause -= OnAppPause;
        GameAppHooks.OnPause += OnAppPause;
        return true;
    }

    public void Terminate()
    {
        GameAppHooks.OnPause -= OnAppPause;
        m_dicUsingItem.Clear();
        Release();
    }

    public void ResetGame() => m_dicUsingItem.Clear();
    public void ClearUseItem() => m_dicUsingItem?.Clear();

    public override void OnEnable()
    {
        if (m_bSpinSeeded) return;
        m_bSpinSeeded = true;
        m_fFireSpin = 8.5f + (float)m_cRandom.NextDouble() * 0.5f;
    }

    private static StageInfo? Stage => MatchContext.Stage;
    private static E_GAME_MODE GameMode => MatchContext.GameMode;

    /// <summary>Builds a match on the stage in play.</summary>
    public void StateInit()
    {
        m_bPlayingGame = true;
        m_bFinish = false;
        m_bEndGame = false;
        isPause = false;
        SpawnObstacble();
        m_cRule = CreateRule();
        m_cRule.m_cRandom = m_cRandom;
        var stage = Stage;
        int balls = stage?.m_iBallCount ?? 2, frames = stage?.m_iMaxFrameCount ?? 10;
        List<UserInfo> users;
        if (GameMode == E_GAME_MODE.VERSUS)
        {
            // A relay match whose connection went before the match was built is played against the computer
            // rival that stood in (the load gate puts one in the rival's place).
            if (IsRelayMatch && !IsRelayLinkUp) EndRelayMatch();
            users = GetUserInfoMode();
            bool relay = IsRelayMatch;
            m_cRule.m_myTurnIndex = relay ? m_iRelayMyIndex : 0;
            for (int i = 0; i < users.Count; i++)
            {
                var u = users[i];
                // A computer opponent stands in for the rival; the one who is not the computer plays here.
                // Over the relay the player at this screen's place plays here and the other is the rival.
                u.SetUserInfo(relay ? i == m_iRelayMyIndex : u is not UserInfo_AI ai || ai.m_bAutoPlay);
                u.SetStageInfo(E_STAGE_TYPE.NONE, balls, frames);
            }
            if (stage != null) SaveUserData.SaveLeaguePointReady(stage, stage.m_iStageGroupID);
            PlayerPrefs.SetString("LEAGUE", "PLAYING");
        }
        else
        {
            users = new List<UserInfo>();
            var local = MatchContext.MakeLocalPlayer();
            local.SetUserInfo(true);
            local.SetStageInfo(stage?.m_eStageType ?? E_STAGE_TYPE.NONE, balls, frames);
            users.Add(local);
        }
        m_fMapHeight = StageTables.GetMapHeight(stage);
        m_cInput = new BallInput();
        m_cInput.Initialize(StageTables.GetMapWidth(stage), m_fMapHeight);
        m_cRule.Initialize(users, balls, frames);
        itemBall = null;
        m_cPhaseMgr = new PhaseMgr();
        m_cPhaseMgr.Initialize(GameMode);
        m_cPhaseMgr.SetPhase(E_PHASE.READY);
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_CREATE_OBJECTIVE);
        m_fMaxTimer = StageTables.SystemValue(E_SYSTEM.MAX_TURN_TIME);
        m_dicUsingItem = new Dictionary<string, List<Item>>();
        if (IsRelayLinkUp) StartRelayChecks();
    }

    /// <summary>Tutorial scene, then the strike modes, then an objective stage, else the plain rules.</summary>
    public BowlingRule CreateRule()
    {
        if (SceneMgr.Exists && SceneMgr.Instance.CurrentSceneID == SceneID.TUTORIAL) return new BowlingRule_Tutorial();
        if (GameMode is E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE) return new BowlingRule_Strike();
        if (Stage != null && Stage.m_eStageType != E_STAGE_TYPE.NONE) return new BowlingRule_Stage();
        return new BowlingRule();
    }

    /// <summary>Versus players in turn order: the local player first, then the rival.</summary>
    public List<UserInfo> GetUserInfoMode() => new(MatchContext.VersusUsers);

    /// <summary>Places the stage's fixed obstacles, kinematic, each swinging about where it stands.</summary>
    public void SpawnObstacble()
    {
        var stage = Stage;
        if (stage == null) return;
        foreach (var o in stage.GetObstacleList())
        {
            if (o.m_iObjectID == StageInfo.EMPTY_OBJECT_ID) continue;
            var obs = MatchObjects.CreateObstacle(o.m_iObjectID, o.m_vPosition, o.m_vScale, o.m_vRotation);
            if (obs == null) continue;
            obs.SetOriginalPosition(o.m_vPosition);
            lst_StageObstacle.Add(obs);
        }
    }

    public override void Update()
    {
        if (isPause || WaitsForAnswer) return;
        m_cPhaseMgr?.Update();
        var cur = GetCurrentUserInfo();
        // A touch on the lane while someone else throws is told off; a press on a screen button or a pop-up is not a try.
        if (cur != null && !cur.m_bIsLocal && Input.GetMouseButtonDown(0) && !m_bEndGame && Engine.UI.UISystem.SelectedControl == null
            && MatchScreen.PopupCount() == 0)
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_WARNING, true);
    }

    /// <summary>Leaves the match: rules, actors, balls and pins go.</summary>
    public void Exit()
    {
        m_cRule?.Destroy();
        EndRelayMatch();
        if (NetworkMgr.Exists) NetworkMgr.Instance.roomName = "";
        ObjectReset();
        foreach (var o in lst_StageObstacle) MatchObjects.Remove(o);
        lst_StageObstacle.Clear();
        foreach (var o in lst_ItemObstacle) o.Terminate();
        lst_ItemObstacle.Clear();
        if (CharacterMgr.Exists) CharacterMgr.Instance.ClearMatchObjects();
        m_dicUsingItem.Clear();
        m_bItemLock = false;
        GameReset();
        StopAllCoroutines();
        isPause = false;
        m_cPhaseMgr?.Destroy();
        m_bPlayingGame = false;
        m_eBeforeMyControl = E_BALL_CONTROL.STRAIGHT;
    }

    public void GameReset()
    {
        dic_NotDownPins.Clear();
        listDownPinsIndex.Clear();
        m_cInput?.Clear();
    }

    /// <summary>The per-throw reset at the end of every ready phase.</summary>
    public void ResetProperties()
    {
        m_bReceiveFire = false;
        m_bReceiveScore = false;
        m_bEndGame = false;
        m_bChangeSize = false;
        m_fInputReverse = 1f;
        m_iEffectUniqueID = -1;
        m_bAddBall = false;
        m_vChangeScale = Vector3.Zero;
        m_cInput?.SetReverse(1f);
        Reset_Object();
        Reset_Camera();
        Reset_Input();
        ballPosType = E_BALL_POS_TYPE.DEFUALT;
        isMainBallMoving = false;
        isItemBallMoving = false;
    }

    public void Reset_Network() { m_bReceiveFire = false; m_bReceiveScore = false; }
    public void Reset_Phase() => m_bEndGame = false;
    public void Reset_Item()
    {
        m_bChangeSize = false;
        m_fInputReverse = 1f;
        m_iEffectUniqueID = -1;
        m_bAddBall = false;
        m_vChangeScale = Vector3.Zero;
    }

    public void Reset_Object()
    {
        if (ball != null) ball.SetIsRecevie(m_bReceiveFire);
        if (itemBall != null) itemBall.SetIsRecevie(m_bReceiveFire);
    }

    public void Reset_Camera() => MatchCamera.SetFireFollowIsReceive(m_bReceiveFire);

    public void Reset_Input()
    {
        m_bFire = false;
        m_eControl = m_eBeforeMyControl;
        ChangeBallControl(m_eControl);
        m_cInput?.Reset();
        UpdateBallShake(0f);
    }

    /// <summary>The application went to the background or came back: a running match checks how long it was away.</summary>
    private static void OnAppPause(bool pause)
    {
        if (Exists && Instance.m_bPlayingGame && !Instance.m_bFinish) Instance.CheckAppDrop(pause);
    }

    /// <summary>
    /// A question waits for the player's answer: a stage, practice or the tutorial waits with it (its turn, its
    /// clock, the computer's throw); a league match goes on, as the rival does.
    /// </summary>
    public bool WaitsForAnswer => GameMode != E_GAME_MODE.VERSUS && MatchScreen.QuestionUp;

    public void Pause() => isPause = true;
    public void Resume() => isPause = false;

    public UserInfo? GetCurrentUserInfo() => m_cRule?.GetCurrentUserInfo();
    public List<UserInfo> GetUserInfo() => m_cRule?.GetUserInfo() ?? new List<UserInfo>();
    public UserInfo? GetUserInfo(bool isLocal) => m_cRule?.GetUserInfo(isLocal);
    public bool IsMyTurn() => m_cRule != null && m_cRule.IsMyTurn();
    public bool IsMyTurn(int index) => m_cRule != null && m_cRule.m_myTurnIndex == index;
    public bool IsLocal() => GetCurrentUserInfo()?.m_bIsLocal ?? false;
    public bool IsNetwork() => MatchRelay.IsConnecting;
    public bool IsCameraWorking() => MatchCamera.IsWorking;
    public List<FrameScore>? GetUserScore(UserInfo user) => m_cRule?.GetUserScore(user);
    public Dictionary<int, List<FrameScore>>? GetAllUserScore() => m_cRule?.GetAllUserScore();

    // ---- objective counters ----
    public int GetConditionPinCount() => m_cRule is BowlingRule_Stage r ? r.Hit_RemoveTargetCount() : 0;
    public int GetMaxConditionPinCount() => m_cRule is BowlingRule_Stage r ? r.GetPin(E_OBJECT_STATE.REMOVE_TARGET).Count : 0;
    public List<int> GetPinTypeCount(E_OBJECT_STATE state) => m_cRule is BowlingRule_Stage r ? r.GetPin(state) : new List<int>();
    public int GetScoreCount() => m_cRule is BowlingRule_Stage r ? r.GetCurrentTotalScore() : 0;
    public int GetSpareCount() => GetCurrentUserInfo()?.GetPinStateCount(E_PIN_STATE.SPARE) ?? 0;
    public int GetStrikeCount() => GetCurrentUserInfo()?.GetPinStateCount(E_PIN_STATE.STRIKE) ?? 0;
    public int GetDownPinCount_Total() => m_cRule?.Pin_Down_Count_Total() ?? 0;
    public int GetDownPinCount() => m_cRule?.DownPinCount() ?? 0;
}
