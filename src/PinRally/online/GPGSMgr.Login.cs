using System.Collections;
using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Online;
using PinRally.Platform.Storage;

namespace PinRally;

/// <summary>
/// The start-up pipeline the title scene runs (dependency check, remote configuration, version gate, sign-in)
/// and the sign-in kinds: a guest gets an anonymous account on the backend, the platform sign-in is our own
/// account (user name and password) from the account window, a sign-in started in the lobby links the guest's
/// account, and log-out. Service calls run on worker threads; their outcome is recorded and acted on by the
/// per-frame step. Every call has the client's time-out, and a backend that does not answer leaves the game
/// playable on this machine's copies.
/// </summary>
public partial class GPGSMgr
{
    public E_LOGIN_STATE success_process_index;
    public bool isLobbyLogin;

    /// <summary>Where the embedded server is, when the game started one (set by the start-up code).</summary>
    public static Func<Uri?>? EmbeddedBackendAddress;

    private BackendClient? _backend;
    private AuthClient? _auth;
    private AuthSession? _session;
    private AccountCredentials? _pendingCredentials;
    /// <summary>The profile's session was damaged and nothing named its account: the next guest account is a new one.</summary>
    private bool _sessionLost;

    /// <summary>The user name last typed into the account window this run; the window opens with it again.</summary>
    public string LastUserName { get; private set; } = "";
    private readonly Dictionary<string, string> _remote = new(StringComparer.Ordinal);

    /// <summary>"false" until the version step has read the configuration.</summary>
    public string AppIsOpen = "false";

    /// <summary>The application's own version (number parts), compared with "android_version".</summary>
    public string AppVersion { get; set; } = typeof(GPGSMgr).Assembly.GetName().Version is { } v
        ? v.Major.ToString(CultureInfo.InvariantCulture) + "." + v.Minor.ToString(CultureInfo.InvariantCulture) : "1.0";

    /// <summary>The backend this run talks to; none when there is none configured (local play only).</summary>
    public BackendClient? Backend => _backend;

    /// <summary>The signed-in account of this run, if any.</summary>
    public AuthSession? Session => _session;

    private SessionFile SessionStore => SessionFile.InProfile(UserDataPaths.ProfileDir);

    /// <summary>The backend's address: "--server", else the setting PINRALLY_SERVER, else the embedded server.</summary>
    public static Uri? ResolveBackendAddress()
    {
        string? text = GameOptions.Current.Server ?? Environment.GetEnvironmentVariable("PINRALLY_SERVER");
        // "none" plays on this machine alone: no server is looked for or started.
        if (text == "none") return null;
        if (!string.IsNullOrWhiteSpace(text))
        {
            if (!text.EndsWith('/')) text += "/";
            if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri;
            Log.Error($"GPGSMgr - server address '{text}' is not an http address; playing locally");
            return null;
        }
        return EmbeddedBackendAddress?.Invoke();
    }

    /// <summary>Connects the service clients to a backend (tests and start-up).</summary>
    public void ConnectBackend(Uri? address)
    {
        _backend?.Dispose();
        _backend = null;
        _auth = null;
        if (address == null) return;
        _backend = new BackendClient(address);
        _auth = new AuthClient(_backend);
        var mirror = SqliteRealtimeDatabase.InDataRoot(UserDataPaths.Root);
        var db = new HttpRealtimeDatabase(_backend, mirror) { ResolveStale = ResolveStaleRecord };
        db.StoredKept = (path, json) => MainThreadQueue.Post(() => TakeStoredRecord(path, json));
        AppDomain.CurrentDomain.ProcessExit += (_, _) => db.WaitIdle(TimeSpan.FromSeconds(3));
        Database = db;
        Log.Info("GPGSMgr - backend " + address);
    }

    private Platform.Relay.RelayServerLocator? _embedded;

    /// <summary>
    /// Where a window's machine server keeps its data: under the player's data folder, with the secret it proves to
    /// the windows that join it (a server on these ports that can't is another user's and is not joined). The
    /// ports are the default ones unless PINRALLY_LOCAL_PORTS="HTTP,RELAY" names others.
    /// </summary>
    internal static Server.Hosting.ServerSettings MachineServerSettings()
    {
        string folder = Path.Combine(UserDataPaths.Root, "server");
        var settings = new Server.Hosting.ServerSettings { DataFolder = folder };
        if (LocalPorts(Environment.GetEnvironmentVariable("PINRALLY_LOCAL_PORTS")) is var (http, relay))
        {
            settings.HttpPort = http;
            settings.RelayPort = relay;
        }
        try { settings.OwnerKey = Server.Hosting.OwnerProof.LoadOrCreateKey(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the secret no server can be told from another user's: this window keeps one of its own.
            Log.Warning("GPGSMgr - the server secret in " + folder + " can't be read or made (" + e.Message + "); hosting a server in this window");
            settings.HttpPort = settings.RelayPort = 0;
        }
        return settings;
    }

    /// <summary>"HTTP,RELAY" as two ports, or null (with a warning for a value that is not that).</summary>
    internal static (int Http, int Relay)? LocalPorts(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(',');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int http) && http is > 0 and <= 65533
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int relay) && relay is > 0 and <= 65533)
            return (http, relay);
        Log.Warning($"GPGSMgr - PINRALLY_LOCAL_PORTS '{text}' is not HTTP,RELAY (two ports); using the default ports");
        return null;
    }

    /// <summary>
    /// A window starts the machine's server as a background process of its own, so no window carries the
    /// others' matches; a window whose program can't be started again hosts it itself.
    /// </summary>
    internal static bool StartMachineServer(Server.Hosting.ServerSettings settings, out string why) =>
        Platform.Relay.MachineServerProcess.TryStart(settings, out why);

    /// <summary>
    /// With no server named, a window's run uses the server on this machine (started by a first window as a
    /// background process of its own), so a new player needs no set-up; while the window runs it keeps that
    /// server up, starting it again if it went. Headless runs (tests, simulations) play locally unless a server
    /// is named.
    /// </summary>
    private Uri? StartEmbeddedServer()
    {
        if (GameOptions.Current.Headless || Engine.Host.Application.isHeadless) return null;
        var settings = MachineServerSettings();
        var locator = new Platform.Relay.RelayServerLocator(null, settings, StartMachineServer);
        _embedded = locator;
        _embeddedReady = Task.Run(async () =>
        {
            try { await locator.LocateAsync().ConfigureAwait(false); }
            catch (InvalidOperationException ex) { Log.Warning("GPGSMgr - no server could be started here: " + ex.Message); }
            locator.KeepAlive();
        });
        AppDomain.CurrentDomain.ProcessExit += (_, _) => locator.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(3));
        return new Uri($"http://{settings.HttpAddress}:{(settings.HttpPort == 0 ? Server.Hosting.ServerSettings.DefaultHttpPort : settings.HttpPort)}/");
    }

    private Task? _embeddedReady;

    private static bool ServerSetToNone => (GameOptions.Current.Server ?? Environment.GetEnvironmentVariable("PINRALLY_SERVER")) == "none";

    public void InitMgr()
    {
        isLobbyLogin = false;
        if (_backend == null)
        {
            var address = ResolveBackendAddress() ?? (EmbeddedBackendAddress == null && !ServerSetToNone ? StartEmbeddedServer() : null);
            ConnectBackend(address);
            // The machine's server may be found on other ports than first thought (the default ones held by
            // another user's server): the backend follows the one this user's window joined.
            if (_backend is { } backend && _embeddedReady is { } ready && _embedded is { } locator)
                backend.Ready = ready.ContinueWith(_ => { if (locator.ServerUri is { } joined) backend.MoveTo(joined); }, TaskScheduler.Default);
        }
        var stored = SessionStore;
        _session = stored.Load();
        _sessionLost = stored.AccountLost;
        if (_session != null && _backend != null) _backend.Token = _session.Token;
        AdInit();
        InitWebView();
    }

    /// <summary>Runs a service call on a worker thread and its continuation on the main thread.</summary>
    private static void RunService<T>(Func<T> call, Action<T> onMain) =>
        Task.Run(call).ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully) MainThreadQueue.Post(() => onMain(t.Result));
            else Log.Error("GPGSMgr - service call failed: " + t.Exception?.GetBaseException().GetType().Name);
        });

    // ---------------- per-frame step ----------------

    public override void Update()
    {
        if (process_index != E_LOGIN_STATE.NONE && process_index == success_process_index)
        {
            var step = process_index;
            process_index = E_LOGIN_STATE.NONE;
            success_process_index = E_LOGIN_STATE.NONE;
            // A continuation that succeeds at once records its own step; clearing first keeps that record.
            GpgsProcessSuccessCallBack(step);
        }
        if (m_bADSuccess) AdReward();
        else if (m_bCloes) ADRewardFail();
        StepAdverts();
        StepNotifications();
    }

    // ---------------- pipeline ----------------

    public void SetGpgsProcess(E_LOGIN_STATE step)
    {
        process_index = step;
        switch (step)
        {
            case E_LOGIN_STATE.VERSION_CHECK:
                // Nothing to install or fix on the desktop: the services are available.
                success_process_index = E_LOGIN_STATE.VERSION_CHECK;
                break;
            case E_LOGIN_STATE.REMOTE_CONFIG_CHECK:
                RemoteConfigInit();
                RemoteConfigFetch();
                break;
            case E_LOGIN_STATE.APP_VERSION_CHECK:
                SetRemoteData();
                AppVersionCheck();
                break;
            case E_LOGIN_STATE.FIREBASE_LOGIN:
                FireBaseLogin();
                break;
            case E_LOGIN_STATE.FIREBASE_LINK_ANONYMOUS:
                FireBaseLinkAnonymous();
                break;
        }
    }

    public void GpgsProcessSuccessCallBack(E_LOGIN_STATE step)
    {
        switch (step)
        {
            case E_LOGIN_STATE.VERSION_CHECK: SetGpgsProcess(E_LOGIN_STATE.REMOTE_CONFIG_CHECK); break;
            case E_LOGIN_STATE.REMOTE_CONFIG_CHECK: SetGpgsProcess(E_LOGIN_STATE.APP_VERSION_CHECK); break;
            case E_LOGIN_STATE.APP_VERSION_CHECK: SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_PROCESS_START); break;
            case E_LOGIN_STATE.FIREBASE_LOGIN: LoginSuccess(); break;
            case E_LOGIN_STATE.FIREBASE_LINK_ANONYMOUS: StartCoroutine(CoLobbyLoginSuccess()); break;
        }
    }

    public void ResetGpgsProcess()
    {
        process_index = E_LOGIN_STATE.NONE;
        success_process_index = E_LOGIN_STATE.NONE;
    }

    public void SuccessGpgsProcess(E_LOGIN_STATE step) => success_process_index = step;

    // ---------------- remote configuration and the version gate ----------------

    public void RemoteConfigInit()
    {
        _remote.Clear();
        _remote["android_version"] = "1";
        _remote["app_is_open"] = "true";
    }

    public void RemoteConfigFetch()
    {
        if (_backend == null)
        {
            success_process_index = E_LOGIN_STATE.REMOTE_CONFIG_CHECK;
            return;
        }
        var client = new RemoteConfigClient(_backend);
        RunService(client.Fetch, FetchComplete);
    }

    /// <summary>The fetch's answer; with none, the defaults stand so the title never waits on a missing service.</summary>
    public void FetchComplete(IReadOnlyDictionary<string, string>? values)
    {
        if (values != null)
        {
            foreach (var (k, v) in values) _remote[k] = v;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", DateTime.UtcNow));
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", "Failure"));
        }
        success_process_index = E_LOGIN_STATE.REMOTE_CONFIG_CHECK;
    }

    public string GetRemoteValue(string key) => _remote.TryGetValue(key, out var v) ? v : "";

    public void SetRemoteData() => AppIsOpen = GetRemoteValue("app_is_open");

    public string GetVersionInfoString() => GetRemoteValue("android_version");

    public double GetVersionInfo() =>
        double.TryParse(GetVersionInfoString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0;

    public void AppVersionCheck()
    {
        if (GameApp.Instance?.GetBuildType() != eBuildType.Release)
        {
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_PROCESS_START);
            return;
        }
        if (AppIsOpen == "false" || !VersionNumber.TryParse(GetVersionInfoString(), out var required))
        {
            ShowClosedDialog();
            return;
        }
        // Versions compare by their number parts: "1.10" is newer than "1.9". An own version that doesn't
        // parse is treated as the oldest, so the player is sent to the store rather than let through.
        if (VersionNumber.TryParse(AppVersion, out var own) && VersionNumber.Compare(own, required) >= 0)
        {
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_PROCESS_START);
            return;
        }
        UIShared.PlayCommonButtonSound();
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton") is not UIPopup_TwoButton ask) return;
        var c = CommonData.Instance;
        ask.InitNoticWindow(c.GetLocalString(900000009), c.GetLocalString(900000192), c.GetLocalString(900000011), c.GetLocalString(900000017),
            () => { UIShared.PlaySFX(400100005); Engine.Host.Application.Quit(); },
            () => { SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_APP_UPDATE); UIShared.PlaySFX(400100005); ask.Close(400100015); });
    }

    private void ShowClosedDialog()
    {
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        one.InitWindow(c.GetLocalString(900000009), c.GetLocalString(900000193), c.GetLocalString(900000017),
            () => { UIShared.PlaySFX(400100005); Engine.Host.Application.Quit(); }, false);
    }

    // ---------------- sign-in ----------------

    public void InitUserLogin() =>
        SetGpgsProcess(isLobbyLogin ? E_LOGIN_STATE.FIREBASE_LINK_ANONYMOUS : E_LOGIN_STATE.FIREBASE_LOGIN);

    public void LoginSuccess() => SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_START_BUTTON_ON);

    /// <summary>Only our own account (LOGIN) signs in on the desktop; the phone-only kinds do nothing.</summary>
    public void SignIn(int loginType)
    {
        if ((E_LOGIN_TYPE)loginType != E_LOGIN_TYPE.LOGIN) return;
        StartCoroutine(coSignIn());
    }

    private IEnumerator coSignIn()
    {
        yield return new WaitForEndOfFrame();
        if (PlatformSignIn()) LoginSuccess();
    }

    /// <summary>
    /// The platform sign-in: true at once when this profile holds an account's session (already signed in);
    /// otherwise the account window asks for a user name and password and its answer continues the sign-in.
    /// </summary>
    public bool PlatformSignIn()
    {
        if (_session is { IsGuest: false } stored && !isLobbyLogin)
        {
            SetLoginKind(E_LOGIN_TYPE.LOGIN);
            ApplySession(stored);
            AdJustEvent(Login_SignRequest_Google);
            // A session the backend no longer knows is dropped for the next start; this run plays on.
            if (_auth != null)
                RunService(() => _auth.Resume(stored), r => { if (r.Failure == AuthFailure.Rejected) ForgetSession(); });
            return true;
        }
        var window = UIMgr.Instance.AddUIPopup("UIPopup_Account_Window") as UIPopup_Account_Window;
        if (window == null) { OnPlatformAnswer(null); return false; }
        window.InitWindow(isLobbyLogin, OnPlatformAnswer);
        return false;
    }

    /// <summary>The account window's answer: credentials to sign in with, or none when the player backed out.</summary>
    public void OnPlatformAnswer(AccountCredentials? credentials)
    {
        if (credentials != null) LastUserName = credentials.UserName;
        if (credentials != null && _backend != null)
        {
            _pendingCredentials = credentials;
            if (!isLobbyLogin) SetLoginKind(E_LOGIN_TYPE.LOGIN);
            InitUserLogin();
            AdJustEvent(Login_SignRequest_Google);
            return;
        }
        if (isLobbyLogin)
        {
            // Backing out of a link leaves the guest as they were.
            UIMgr.Instance.PopWatingUIPopup();
            isLobbyLogin = false;
            if (credentials != null) ShowSignInFailed(900009709);
            return;
        }
        SetLoginKind(E_LOGIN_TYPE.NONE);
        // Closing the window is the player's choice, not a failure: the sign-in choices come back unasked.
        if (credentials == null) SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_GPGS_LOGIN);
        else ShowSignInFailed(900009709);
    }

    private void ShowSignInFailed(int reasonId)
    {
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        string text = c.GetLocalString(900000131) + (reasonId != 0 ? "\n" + c.GetLocalString(reasonId) : "");
        one.InitWindow(c.GetLocalString(900000009), text, c.GetLocalString(900000017), () =>
        {
            UIShared.PlayCommonButtonSound();
            one.Close(400100015);
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_GPGS_LOGIN);
        }, false);
    }

    private static void SetLoginKind(E_LOGIN_TYPE kind)
    {
        CommonData.Instance.m_eLoginType = (int)kind;
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)kind);
    }

    private static int ReasonText(AuthFailure f) => f switch
    {
        AuthFailure.Unreachable => 900009709,
        AuthFailure.NameTaken => 900009707,
        AuthFailure.BadInput => 900009708,
        AuthFailure.AlreadyLinked => 900009707,
        AuthFailure.Busy => NetworkMgr.TEXT_SERVER_BUSY,
        _ => 900009706,
    };

    /// <summary>Step 4: the account's sign-in (or creation) for LOGIN, the anonymous sign-in for every other kind.</summary>
    private void FireBaseLogin()
    {
        var kind = CommonData.Instance.LoginKind;
        var creds = _pendingCredentials;
        _pendingCredentials = null;
        if (kind == E_LOGIN_TYPE.LOGIN)
        {
            if (creds == null || _auth == null)
            {
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_ENABLE_LOGIN_BUTTONS, true);
                return;
            }
            var auth = _auth;
            RunService(() => creds.Create ? auth.CreateAccount(creds.UserName, creds.Password) : auth.SignIn(creds.UserName, creds.Password), r =>
            {
                if (r.Ok)
                {
                    SaveSession(r.Session!);
                    // An account with no progress yet starts with its user name as its nickname.
                    CommonData.Instance.m_sAccountName = creds.UserName;
                    success_process_index = E_LOGIN_STATE.FIREBASE_LOGIN;
                    return;
                }
                Log.Warning($"GPGSMgr - account sign-in failed ({r.Failure})");
                SetLoginKind(E_LOGIN_TYPE.NONE);
                ShowSignInFailed(ReasonText(r.Failure));
            });
            return;
        }
        SignInGuest();
    }

    private void SignInGuest()
    {
        if (_auth == null)
        {
            // No backend configured: the guest plays on this machine alone.
            SaveUserData.m_iID = DatabaseUserId;
            success_process_index = E_LOGIN_STATE.FIREBASE_LOGIN;
            return;
        }
        var auth = _auth;
        var stored = _session;
        RunService(() => GuestSignIn(auth, stored), answer =>
        {
            var (r, kept) = answer;
            if (r.Ok) SaveGuestSession(r.Session!, kept, stored);
            else if (r.Failure is AuthFailure.Unreachable or AuthFailure.Busy)
            {
                // The backend is away or busy: the guest plays on with the stored account, or this machine's own id.
                Log.Warning($"GPGSMgr - backend {(r.Failure == AuthFailure.Busy ? "busy" : "not reachable")}; the guest plays on this machine's copies");
                if (kept != null) ApplySession(kept);
                else SaveUserData.m_iID = DatabaseUserId;
            }
            else
            {
                SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_ENABLE_LOGIN_BUTTONS, true);
                return;
            }
            success_process_index = E_LOGIN_STATE.FIREBASE_LOGIN;
        });
    }

    /// <summary>The guest's account: the stored session resumed, or a new anonymous account when the backend refuses it.</summary>
    private static (AuthResult Result, AuthSession? Stored) GuestSignIn(AuthClient auth, AuthSession? stored)
    {
        if (stored != null)
        {
            var resumed = auth.Resume(stored);
            if (resumed.Failure != AuthFailure.Rejected) return (resumed, stored);
        }
        return (auth.SignInAnonymously(), null);
    }

    /// <summary>
    /// The start-up shortcuts that skip the title ("--stage", "--league") sign in here as the title's guest start
    /// does, so the backend takes their writes as a player's. Waits at most <paramref name="limit"/>; a backend
    /// that is away or slow leaves the guest on this machine's copies, as at the title.
    /// </summary>
    public void SignInGuestNow(TimeSpan limit)
    {
        if (_auth == null) { SaveUserData.m_iID = DatabaseUserId; return; }
        var auth = _auth;
        var stored = _session;
        var call = Task.Run(() => GuestSignIn(auth, stored));
        if (!call.Wait(limit) || !call.IsCompletedSuccessfully)
        {
            Log.Warning("GPGSMgr - guest sign-in did not answer; the guest plays on this machine's copies");
            if (stored != null) ApplySession(stored); else SaveUserData.m_iID = DatabaseUserId;
            return;
        }
        var (r, kept) = call.Result;
        if (r.Ok)
        {
            SaveGuestSession(r.Session!, kept, stored);
            Log.Info("GPGSMgr - signed in as a guest");
            return;
        }
        Log.Warning($"GPGSMgr - guest sign-in failed ({r.Failure}); the guest plays on this machine's copies");
        if (kept != null) ApplySession(kept); else SaveUserData.m_iID = DatabaseUserId;
    }

    /// <summary>
    /// Step 5: the guest's account gets the user name and password; its id and everything stored under it stay.
    /// A link that fails is a failure: the guest keeps playing as a guest and nothing is copied or deleted.
    /// </summary>
    private void FireBaseLinkAnonymous()
    {
        var creds = _pendingCredentials;
        _pendingCredentials = null;
        if (creds == null || _auth == null || _session == null)
        {
            ResetGpgsProcess();
            LinkFailed(_session == null ? AuthFailure.Unreachable : AuthFailure.Rejected);
            return;
        }
        var auth = _auth;
        RunService(() => auth.LinkAccount(creds.UserName, creds.Password), r =>
        {
            if (r.Ok)
            {
                SaveSession(r.Session!);
                success_process_index = E_LOGIN_STATE.FIREBASE_LINK_ANONYMOUS;
                return;
            }
            Log.Warning($"GPGSMgr - account link failed ({r.Failure})");
            ResetGpgsProcess();
            LinkFailed(r.Failure);
        });
    }

    private void LinkFailed(AuthFailure why)
    {
        UIMgr.Instance.PopWatingUIPopup();
        isLobbyLogin = false;
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        one.InitWindow(c.GetLocalString(900000009), c.GetLocalString(900009713) + "\n" + c.GetLocalString(ReasonText(why)),
            c.GetLocalString(900000017), () => { UIShared.PlayCommonButtonSound(); one.Close(400100015); }, false);
    }

    /// <summary>After a link: the guest's records move to the account's keys and its cloud store, then the data loads again.</summary>
    public IEnumerator CoLobbyLoginSuccess()
    {
        var c = CommonData.Instance;
        c.CopyLocalAllData(E_LOGIN_TYPE.LOGIN);
        c.SetSaveDataType(E_LOGIN_TYPE.LOGIN);
        SetLoginKind(E_LOGIN_TYPE.LOGIN);
        c.SaveAllData();
        yield return new WaitForEndOfFrame();
        // The options stay: they are kept under one key whatever the account.
        c.DeleteSaveFile(E_LOGIN_TYPE.GUEST, true);
        UIMgr.Instance.PopWatingUIPopup();
        isLobbyLogin = false;
        SceneMgr.Instance.SetScene(SceneID.LOADING, false);
    }

    public void LobbyLoginSuccess() => StartCoroutine(CoLobbyLoginSuccess());

    /// <summary>Log-out: the session ends on the backend and is forgotten here.</summary>
    public void PlatformSignOut()
    {
        var auth = _auth;
        if (auth != null && _session != null) Task.Run(auth.SignOut);
        CommonData.Instance.LoadCloudData(E_USER_DATA.DATA_PROFILE, false);
        ForgetSession();
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.LOBBY_UI_LOGOUT);
    }

    /// <summary>
    /// The guest's session. A new account made because the profile's session was lost, or because the backend no
    /// longer knows the one it held, is said so, once.
    /// </summary>
    private void SaveGuestSession(AuthSession s, AuthSession? resumed, AuthSession? held)
    {
        if (resumed == null && _sessionLost)
        {
            _sessionLost = false;
            Log.Warning($"GPGSMgr - the profile's session was damaged and no account could be recovered; new guest account {s.UserId} made");
        }
        else if (resumed == null && held != null && held.UserId != s.UserId)
            Log.Warning($"GPGSMgr - the backend no longer knows the profile's session (account {held.UserId}); new guest account {s.UserId} made");
        SaveSession(s);
    }

    private void SaveSession(AuthSession s)
    {
        ApplySession(s);
        SessionStore.Save(s);
    }

    private void ApplySession(AuthSession s)
    {
        _session = s;
        SaveUserData.m_iID = s.UserId;
        if (_backend == null) return;
        _backend.Token = s.Token;
        // An account's cloud store is its own; a guest's records stay on this machine.
        if (!s.IsGuest) UseCloudStore(HttpCloudKeyValueStore.ForAccount(_backend, UserDataPaths.ProfileDir, s.UserId));
    }

    private void ForgetSession()
    {
        _session = null;
        if (_backend != null) _backend.Token = null;
        SessionStore.Delete();
        _cloud = null;
    }

    public void OnAuthStatusChange(bool authenticated, string? error)
    {
        if (error != null) { Log.Error("Failed login with error : " + error); return; }
        Log.Info("GPGSMgr - OnAuthStatusChange");
        Log.Info("GPGSMgr - authenticated " + authenticated);
        if (authenticated) CommonData.Instance.SaveSynchronise();
    }
}
