using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;
using PinRally.Tests.playerdata;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>
/// A headless run with the game's tables, a new guest player, the screen manager and a stand-in scene that
/// records the scene events it receives and passes the lobby's goods events on as the lobby scene does.
/// </summary>
internal sealed class LobbyRig : IDisposable
{
    private readonly GameTestWorld _world;

    public List<(SceneMsgID Id, object? P1, object? P2)> Events { get; } = new();

    /// <param name="realScene">Gives the game's own scene for an id (none: the stand-in that records events).</param>
    public LobbyRig(SceneID screen = SceneID.LOBBY, Action? beforeScreen = null, bool headless = true, GameHost? host = null,
        Func<SceneID, Scene?>? realScene = null)
    {
        _world = new GameTestWorld(headlessHost: headless);
        Host = host ?? _world.Host!;
        // A window made before the world: the world's fresh start cleared the input the window had set.
        if (host != null) Engine.Input.Input.Source = host.Window.Input;
        PrepareData();
        beforeScreen?.Invoke();
        UISystem.Reset();
        UIMgr.ResetInstance();
        Assert.True(UIMgr.Instance.Initialize(null));
        UISystem.Attach(Host);
        SceneMgr.SceneFactoryOverride = name => s_classes.TryGetValue(name, out var id) ? realScene?.Invoke(id) ?? new StandInScene(id, this) : null;
        // The managers' root outlives engine scene loads, as the application root does.
        var root = new GameObject("root");
        GameObject.DontDestroyOnLoad(root);
        Assert.True(SceneMgr.Instance.Initialize(root.transform));
        Assert.True(SceneMgr.Instance.SetScene(screen, true));
    }

    /// <summary>The game's tables and a fresh guest player with some gold, gems and stamina.</summary>
    public static void PrepareData()
    {
        PlayerTables.GameContent().Load();
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        CommonData.Instance.CreateAndLoadUserData();
        // The rig's player has had the lobby's first-visit guide and seen today's attendance book; the tests
        // of those two start without them.
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial = true;
        SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_lDay = GameClock.NowTicks;
        MatchResultGrant.Reset();
        MatchContext.Stage = null;
        MatchContext.GameMode = E_GAME_MODE.NONE;
        MatchContext.VersusUsers = new List<UserInfo>();
    }

    public GameHost Host { get; }
    public UIMgr Mgr => UIMgr.Instance;
    public ScriptedInput Input => ((HeadlessWindow)Host.Window).Scripted;
    public UI_Lobby? Lobby => Mgr.GetCurrentUI<UI_Lobby>();

    public void Frames(int n) => Host.StepFrames(n);

    /// <summary>Runs frames until the game time has moved on by about that many seconds.</summary>
    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 30f) + 1);

    /// <summary>Presses and releases the pointer over an object's centre, through the real press routing.</summary>
    public void Tap(GameObject target)
    {
        Frames(1);
        var rt = target.GetComponent<RectTransform>()!;
        Input.PointerPosition = rt.ScreenCenter();
        Input.PointerDown = true; Frames(1);
        Input.PointerDown = false; Frames(1);
    }

    public void Tap(UIBase ui, string control) => Tap(ui.FindControl(control) ?? throw new InvalidOperationException("no control " + control));

    public List<(SceneMsgID Id, object? P1, object? P2)> Sent(SceneMsgID id) => Events.Where(e => e.Id == id).ToList();

    public void Dispose()
    {
        Mgr.PopAllUIPopup();
        Mgr.UnLoadUI();
        GameAppHooks.OnBackKey = null;
        UIMgr.LobbyEffectHook = null;
        UIMgr.LackGoodsShopHook = null;
        SceneMgr.SceneFactoryOverride = null;
        MatchContext.Stage = null;
        MatchContext.VersusUsers = new List<UserInfo>();
        _world.Dispose();
    }

    private static readonly Dictionary<string, SceneID> s_classes = new()
    {
        ["KFramework.Scene.CIScene"] = SceneID.CI, ["KFramework.Scene.LoadingScene"] = SceneID.LOADING,
        ["KFramework.Scene.IntroScene"] = SceneID.INTRO, ["KFramework.Scene.LobbyScene"] = SceneID.LOBBY,
        ["KFramework.Scene.GameScene"] = SceneID.INGAME, ["KFramework.Scene.GameLoadingScene"] = SceneID.GAME_LOADING,
        ["KFramework.Scene.TutorialScene"] = SceneID.TUTORIAL,
    };

    /// <summary>Loads and enters its screen like any scene; records events; hands the goods events to the lobby.</summary>
    private sealed class StandInScene : Scene
    {
        private readonly SceneID _id;
        private readonly LobbyRig _rig;
        public StandInScene(SceneID id, LobbyRig rig) { _id = id; _rig = rig; }
        public override SceneID GetSceneID() => _id;

        public override bool OnEvent(uint uID, object? param1, object? param2)
        {
            _rig.Events.Add(((SceneMsgID)uID, param1, param2));
            var lobby = UIMgr.Instance.GetCurrentUI<UI_Lobby>();
            switch ((SceneMsgID)uID)
            {
                case SceneMsgID.LOBBY_UI_UPDATE_STAMINA: lobby?.UpdateStamina(); break;
                case SceneMsgID.LOBBY_UI_UPDATE_GAMEMONEY: lobby?.UpdateGameMoney(); break;
                case SceneMsgID.LOBBY_UI_UPDATE_JEWEL: lobby?.UpdateJewel(); break;
            }
            return false;
        }
    }
}
