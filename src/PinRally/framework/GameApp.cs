using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.Rendering;
using PinRally.Engine.Storage;

namespace PinRally;

public enum eBuildType { Tool_Dev = 0, Tool_FBLogin = 1, Release = 2, Release_Test = 3 }

/// <summary>
/// The application root: created once with the launch scene, lives for the whole run, initialises every
/// manager in a fixed order and then hands control to the scene manager.
/// </summary>
public class GameApp : Component
{
    private static GameApp? _instance;
    private Transform? rRoot;
    public eBuildType buildType = eBuildType.Tool_Dev;
    public bool ResetData;
    private bool isInit;
    private float deltaTime;

    public static GameApp? Instance => _instance;
    public Transform? RootTransform => rRoot;
    public bool DataReset { get; set; }

    /// <summary>The line that stopped start-up, shown on screen instead of running half-made managers.</summary>
    public string? StartupError { get; private set; }
    /// <summary>What the failing manager reported when it threw (a broken table names its table, row and column).</summary>
    public string? StartupErrorDetail { get; private set; }
    /// <summary>True once every manager initialised.</summary>
    public bool StartupComplete { get; private set; }

    /// <summary>Process exit code: non-zero after a fatal start-up failure.</summary>
    public static int ExitCode { get; private set; }

    /// <summary>Creates the launch scene's root object on a host; the engine runs the start-up at creation.</summary>
    public static GameApp Boot(GameHost host)
    {
        ExitCode = 0;
        var go = new GameObject("GameApp");
        var app = new GameApp { buildType = GameOptions.Current.Dev ? eBuildType.Tool_Dev : eBuildType.Release };
        go.AddComponent(app);
        host.AddRenderPass(new RenderPass(GameHost.OverlayPass, "GameApp.Overlay", app.DrawOverlay));
        Application.CloseRequestHandler = app.OnCloseButton;
        return app;
    }

    /// <summary>Forgets the stored root (tests build several runs in one process).</summary>
    internal static void ResetForTests() { _instance = null; ExitCode = 0; }

    public eBuildType GetBuildType() =>
        buildType is eBuildType.Tool_Dev or eBuildType.Tool_FBLogin ? eBuildType.Release_Test : buildType;

    public bool GetResetData() => buildType != eBuildType.Release && ResetData;

    public void OnAppSetting()
    {
        Application.targetFrameRate = 30;
        Application.vSyncCount = 0;
        Application.sleepTimeout = -1;
    }

    public override void Awake()
    {
        if (MainFrame.Instance.IsValidFramework)
        {
            // The launch scene was loaded again: the first root stays.
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        OnAppSetting();
        rRoot = transform;
        GameObject.DontDestroyOnLoad(gameObject);
        const string prefix = "GameApp Awake() - ";
        if (!MainFrame.Instance.Initialize(rRoot))
        {
            Fatal(prefix + "MainFrame Init fail!");
            return;
        }
        foreach (var (manager, init, line, error) in ManagerChain())
        {
            bool ok;
            try { ok = ManagerInitOverride?.Invoke(manager) ?? init(); }
            catch (Exception ex)
            {
                Log.Error($"{prefix}{line} ({ex.GetType().Name}: {ex.Message})");
                StartupErrorDetail = ex.Message;
                ok = false;
            }
            if (!ok)
            {
                string full = line.StartsWith("MainFrame", StringComparison.Ordinal) ? line : prefix + line;
                if (error) Log.Error(full); else Log.Info(full);
                StartupError = full;
                return;
            }
            InitializedManagers.Add(manager);
        }
        StartupComplete = true;
    }

    /// <summary>Managers that initialised, in order.</summary>
    public List<string> InitializedManagers { get; } = new();

    /// <summary>Test seam: decides a manager's initialisation result by name instead of running it (null runs it).</summary>
    internal static Func<string, bool?>? ManagerInitOverride;

    /// <summary>The managers in start-up order, each with its failure line and whether that line is an error.</summary>
    private IEnumerable<(string Manager, Func<bool> Init, string Line, bool Error)> ManagerChain()
    {
        yield return ("ResourceMgr", () => ResourceMgr.Instance.Initialize(rRoot), "MainFrame Initialize() - ResourceMgr init fail!", false);
        yield return ("SceneMgr", () => SceneMgr.Instance.Initialize(rRoot), "SceneMgr Init fail!", false);
        yield return ("UIMgr", () =>
        {
            if (!UIMgr.Instance.Initialize(rRoot)) return false;
            UIMgr.Instance.transform.position = new Vector3(10f, 0f, 0f);
            return true;
        }, "UIMgr Load Files fail!", false);
        yield return ("EntityMgr", () => EntityMgr.Instance.Initialize(rRoot), "EntityMgr Init fail!", false);
        yield return ("CameraMgr", () => CameraMgr.Instance.Initialize(rRoot), "CameraMgr Init fail!", false);
        yield return ("InputMgr", () => InputMgr.Instance.Initialize(rRoot), "InputMgr Init fail!", false);
        yield return ("SoundMgr", () => SoundMgr.Instance.Initialize(rRoot), "SoundMgr Init fail!", false);
        yield return ("KDataTableMgr", () =>
        {
            if (KDataTableMgr.JoinPreload()) return true;
            if (!KDataTableMgr.Instance.Initialize()) return false;
            KDataTableMgr.Instance.LoadAll();
            return true;
        }, "KDataTableMgr Init fail!!", false);
        yield return ("CommonData", () => CommonData.Instance.Initialize(rRoot), "CommonData Init fail!", false);
        yield return ("GPGSMgr", () => GPGSMgr.Instance.Initialize(rRoot), "GPGSMgr Init fail!!", true);
    }

    private void Fatal(string line)
    {
        Log.Error(line);
        StartupError = line;
        ExitCode = 1;
        Application.Quit();
    }

    public override void Start()
    {
        if (isInit) return;
        isInit = true;
        // A failed start-up stops here: the failure line stays on screen and no scene runs on half-made managers.
        if (!StartupComplete) return;
        // "--stage ID" goes straight to that stage's match.
        try
        {
            if (DirectStageLaunch.TryStart(rRoot)) return;
        }
        catch (Exception ex)
        {
            // A stage that can't be built ends the run with its reason rather than leaving it idling.
            DirectStageLaunch.Fail($"stage {GameOptions.Current.StageId} could not be started ({ex.GetType().Name}: {ex.Message})");
            return;
        }
        // "--league N" enters that league from the lobby once the lobby is up.
        LobbyLeagueEntry.TryStart();
        SceneMgr.Instance.SetScene(SceneID.CI, false);
        if (IsNextDayLocalTimeLogin()) GPGSMgr.Instance.AdJustEvent("DailyLogin");
    }

    public override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        if (!StartupComplete) return;
        if (Input.GetKeyDown(KeyCode.Escape))
            OnBackKey();
        else if (Input.GetKeyDown(KeyCode.KeypadEnter) && PlayerPrefs.HasKey("TUTORIAL_KEY"))
            PlayerPrefs.DeleteKey("TUTORIAL_KEY");
    }

    /// <summary>
    /// The window's close button asks the quit question wherever the player is; a game that never started (its
    /// failure screen) or has no screens to ask on just closes.
    /// </summary>
    private void OnCloseButton()
    {
        if (StartupComplete && GameAppHooks.OnCloseRequest is { } ask && ask()) return;
        Application.Quit();
    }

    /// <summary>The back key in the lobby closes the top pop-up (or asks to quit) once the lobby tutorial is done.</summary>
    protected virtual void OnBackKey() => GameAppHooks.OnBackKey?.Invoke();

    public override void OnApplicationPause(bool pause) => GameAppHooks.OnPause?.Invoke(pause);

    public override void OnApplicationQuit()
    {
        GameAppHooks.OnQuit?.Invoke();
        SetLocalLoginTime();
        GameClock.Remember(0);
    }

    // ---- daily login ----

    public static long GetLocalLoginTime()
    {
        string s = PlayerPrefs.GetString("LoginTime", "0");
        return long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : 0L;
    }

    public static void SetLocalLoginTime() =>
        PlayerPrefs.SetString("LoginTime", GameClock.UtcNow.ToFileTime().ToString(CultureInfo.InvariantCulture));

    /// <summary>On the game's clock, which never goes back: a clock set back a day does not log the next day's first start twice.</summary>
    public static bool IsNextDayLocalTimeLogin() => IsNextDayLocalTimeLogin(GameClock.UtcNow.ToLocalTime());

    public static bool IsNextDayLocalTimeLogin(DateTime nowLocal)
    {
        long ft = GetLocalLoginTime();
        DateTime last;
        try { last = ft <= 0 ? new DateTime(1601, 1, 1) : DateTime.FromFileTime(ft); }
        catch (ArgumentOutOfRangeException) { return false; }
        return last.AddHours(24).Date == nowLocal.Date;
    }

    // ---- overlay ----

    /// <summary>Breaks a text into lines no wider than <paramref name="width"/> at that font size (at spaces where it can).</summary>
    internal static List<string> WrapText(string text, int width, int fontSize)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' '))
        {
            string next = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && ImmediateGui.MeasureText(next, fontSize) > width)
            {
                lines.Add(line);
                next = word;
            }
            // A single word wider than the line is cut where it overflows.
            while (next.Length > 1 && ImmediateGui.MeasureText(next, fontSize) > width)
            {
                int fit = next.Length - 1;
                while (fit > 1 && ImmediateGui.MeasureText(next[..fit], fontSize) > width) fit--;
                lines.Add(next[..fit]);
                next = next[fit..];
            }
            line = next;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>
    /// The overlay's relay lines, each with its distance from the bottom of the screen: the round trip above the
    /// region while connected, "DISCONNECT" otherwise.
    /// </summary>
    public static IReadOnlyList<(int FromBottom, string Line)> RelayLines((int RoundTripMs, string Region)? status) =>
        status is { } s
            ? new[] { (80, string.Format(CultureInfo.InvariantCulture, "Ping : {0} ms", s.RoundTripMs)), (40, "Region : " + s.Region) }
            : new[] { (40, "DISCONNECT") };

    private void DrawOverlay()
    {
        if (StartupError != null)
        {
            int w = ImmediateGui.ScreenWidth, h = ImmediateGui.ScreenHeight;
            ImmediateGui.Box(0, 0, w, h, new Vector4(0.12f, 0.02f, 0.02f, 1f));
            ImmediateGui.Label(20, h / 2f - 40, 22, "PinRally could not start", new Vector4(1f, 0.85f, 0.3f, 1f));
            ImmediateGui.Label(20, h / 2f, 16, StartupError, new Vector4(1f, 1f, 1f, 1f));
            if (StartupErrorDetail != null)
            {
                float y = h / 2f + 30;
                foreach (string line in WrapText(StartupErrorDetail, w - 40, 14))
                {
                    ImmediateGui.Label(20, y, 14, line, new Vector4(1f, 0.8f, 0.8f, 1f));
                    y += 20;
                }
            }
            return;
        }
        if (buildType == eBuildType.Release) return;
        int size = ImmediateGui.ScreenHeight / 50;
        float dt = Math.Max(deltaTime, 1e-4f);
        ImmediateGui.Label(2, 0, size, string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", dt * 1000f, 1f / dt), new Vector4(0f, 1f, 0f, 1f));
        foreach (var (y, line) in RelayLines(GameAppHooks.RelayStatus?.Invoke()))
            ImmediateGui.Label(2, ImmediateGui.ScreenHeight - y, size, line, new Vector4(0f, 1f, 0f, 1f));
    }
}

/// <summary>
/// Where later subsystems plug into the root's per-frame and life-cycle work without the root knowing them
/// (back key in the lobby, pause notifications, quit-time save, relay status line).
/// </summary>
public static class GameAppHooks
{
    public static Action? OnBackKey;
    public static Action<bool>? OnPause;
    public static Action? OnQuit;
    /// <summary>The window's close button: true when the player is being asked, false to close at once.</summary>
    public static Func<bool>? OnCloseRequest;
    /// <summary>The relay's round trip (ms) and region while connected; null (or no hook) when it is not.</summary>
    public static Func<(int RoundTripMs, string Region)?>? RelayStatus;
}
