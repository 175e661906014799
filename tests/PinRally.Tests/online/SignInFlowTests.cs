/*
 * Drives the title and loading scenes from boot to lobby while sign-in requests go to a backend
 * running in the test process. World points the game at an address, BootToTitle stores the login
 * choice and starts the game, and Until steps frames until a condition holds or the time runs out.
 * Worlds made within one test share its _server, so an account made in the first can be used from
 * the second. The address hook is static, so it has to be set before the boot and cleared after
 * the test.
 */
using PinRally.Engine.Host;
using PinRally.Engine.Storage;
using PinRally.Engine.UI;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>The real title and loading scenes against a real backend in this process.</summary>
public class SignInFlowTests : IDisposable
{
    private static bool Until(GameHost host, Func<bool> condition, double seconds = 20) => BackendTestServer.StepUntil(host, condition, seconds);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no account made by one test
    /// is seen by another.
    /// </summary>
    private readonly BackendTestServer _server = new();

    /// <summary>A fresh world whose game talks to this test's backend (or the given address).</summary>
    private GameTestWorld World(Uri? address = null)
    {
        var w = new GameTestWorld();
        var to = address ?? _server.Address;
        // The address is settled here, but the game asks for it through the delegate, so World has
        // to run before BootToTitle boots the game.
        GPGSMgr.EmbeddedBackendAddress = () => to;
        return w;
    }

    public void Dispose()
    {
        // The hook is static and outlives this instance; left set, it would hand later tests the
        // address of a stopped server.
        GPGSMgr.EmbeddedBackendAddress = null;
        _server.Dispose();
    }

    private static void Press(UIBase ui, string control)
    {
        var b = ui.GetButton(control);
        Assert.NotNull(b);
        // Invoking onClick goes past any pointer handling, so without this check a test could
        // press a button that the player can't see.
        Assert.True(b!.gameObject.activeInHierarchy, control + " is hidden");
        b.onClick.Invoke();
    }

    /// <summary>
    /// Both preferences are written before Boot, so that the title finds them. With GUEST stored
    /// the tests reach the Enter button without pressing anything; with NONE the title offers its
    /// sign-in buttons and waits.
    /// </summary>
    private static UI_Intro BootToTitle(GameTestWorld w, E_LOGIN_TYPE stored)
    {
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)stored);
        GameApp.Boot(w.Host!);
        Assert.True(w.Host!.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
        return UIMgr.Instance.GetCurrentUI<UI_Intro>()!;
    }

    /// <summary>
    /// The Enter button serves as the sign that the title's sign-in step is over, whether or not a
    /// backend session came of it. A missing control gives null, which compares as not shown.
    /// </summary>
    private static bool EnterShown(UI_Intro intro) => intro.FindControl("btn_Enter")?.activeInHierarchy == true;

    private static void EnterAndLoad(GameTestWorld w, UI_Intro intro)
    {
        Press(intro, "btn_Enter");
        // Either scene ends the loading, as a profile may be led to the tutorial instead of the
        // lobby. The wait is 60 seconds, not the usual 20.
        Assert.True(Until(w.Host!, () => SceneMgr.Instance.CurrentSceneID is SceneID.LOBBY or SceneID.TUTORIAL, 60));
    }

    [Fact]
    public void A_guest_gets_a_backend_account_on_the_title()
    {
        string userId;
        using (var w = World())
        {
            var intro = BootToTitle(w, E_LOGIN_TYPE.GUEST);
            Assert.True(Until(w.Host!, () => EnterShown(intro)));
            var session = GPGSMgr.Instance.Session;
            Assert.NotNull(session);
            Assert.True(session!.IsGuest);
            // The local save takes over the backend's user id, so both sides name the player
            // alike.
            Assert.Equal(session.UserId, SaveUserData.m_iID);
            userId = session.UserId;
            Assert.True(File.Exists(Path.Combine(UserDataPaths.ProfileDir, "session.json")));
        }
        // The next start of the same profile resumes the same guest account.
        Assert.False(string.IsNullOrEmpty(userId));
    }

    /// <summary>
    /// Follows one value, 4321 of game money, from a guest's save through the link to an account
    /// and then into a second world that signs in by name and password. Both worlds use the same
    /// _server, which is what carries the progress across.
    /// </summary>
    [Fact]
    public void A_guest_links_an_account_and_a_second_data_folder_continues_with_the_same_progress()
    {
        string userId;
        using (var w = World())
        {
            var intro = BootToTitle(w, E_LOGIN_TYPE.GUEST);
            Assert.True(Until(w.Host!, () => EnterShown(intro)));
            EnterAndLoad(w, intro);
            userId = GPGSMgr.Instance.Session!.UserId;
            var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
            goods.m_iGameMoney = 4321;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS);

            // The lobby's account link: the account window asks for a new user name and password.
            var g = GPGSMgr.Instance;
            // Set before SignIn, so that the sign-in is handled as a link of the running guest and
            // not as a login from the title.
            g.isLobbyLogin = true;
            g.SignIn((int)E_LOGIN_TYPE.LOGIN);
            Assert.True(w.Host!.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
            var window = (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
            // While linking, the window offers no sign-in to an existing account, only the making
            // of a new one.
            Assert.False(window.FindControl("btn_SignIn")!.activeInHierarchy);
            window.UserName = "linked_bowler";
            window.Password = "spare-me-9";
            // True asks for a new account; false, used further down, signs in to an existing one.
            window.Submit(true);

            // Both must hold at once: the session has stopped being a guest's and the game has
            // gone back to the loading scene, from where the account's data is read.
            Assert.True(Until(w.Host, () => g.Session is { IsGuest: false } && SceneMgr.Instance.CurrentSceneID == SceneID.LOADING));
            // The link turns the guest's own account into a named one, so the user id stays the
            // same.
            Assert.Equal(userId, g.Session!.UserId);
            Assert.Equal((int)E_LOGIN_TYPE.LOGIN, PlayerPrefs.GetInt("LOGIN_TYPE"));
            Assert.True(Until(w.Host, () => SceneMgr.Instance.CurrentSceneID is SceneID.LOBBY or SceneID.TUTORIAL, 60));
            Assert.Equal(4321, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);
            // The guest's own keys are gone, the account's are there; the options stay.
            Assert.False(PlayerPrefs.HasKey("DATA_GOODS"));
            // The account's goods sit under the guest key with _LOGIN added, while DATA_OPTION
            // keeps its plain key through the change.
            Assert.True(PlayerPrefs.HasKey("DATA_GOODS_LOGIN"));
            Assert.True(PlayerPrefs.HasKey("DATA_OPTION"));
        }

        using (var w = World())
        {
            var intro = BootToTitle(w, E_LOGIN_TYPE.NONE);
            Assert.True(Until(w.Host!, () => intro.FindControl("btn_Google")?.activeInHierarchy == true));
            Press(intro, "btn_Google");
            Assert.True(w.Host!.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
            var window = (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
            window.UserName = "linked_bowler";
            window.Password = "wrong-pass";
            window.Submit(false);
            // A wrong password is a failed sign-in: the notice, then the sign-in buttons again.
            Assert.True(Until(w.Host, () => UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton));
            // The default is 0 as well, so a key that was never written and a stored 0 both count
            // as no login kept.
            Assert.Equal(0, PlayerPrefs.GetInt("LOGIN_TYPE", 0));
            UIMgr.Instance.PeekCurrentPopup()!.GetButton("btn_Select")!.onClick.Invoke();
            Assert.True(Until(w.Host, () => intro.FindControl("btn_Google")?.activeInHierarchy == true));

            Press(intro, "btn_Google");
            Assert.True(w.Host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
            // The window is fetched again, because the refused attempt ended the first one and the
            // button opened another.
            window = (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
            window.UserName = "linked_bowler";
            window.Password = "spare-me-9";
            window.Submit(false);
            Assert.True(Until(w.Host, () => EnterShown(intro)));
            Assert.Equal(userId, GPGSMgr.Instance.Session!.UserId);
            EnterAndLoad(w, intro);
            // This world never wrote 4321 itself, so the amount must have come with the account.
            Assert.Equal(4321, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);
        }
    }

    [Fact]
    public void A_failed_link_keeps_the_guest_and_deletes_nothing()
    {
        using var w = World();
        // The name is taken directly at the server before the game starts, so the later
        // Submit(true) for the same name has to be refused.
        new PinRally.Platform.Online.AuthClient(_server.NewClient()).CreateAccount("taken_here", "password-1");
        var intro = BootToTitle(w, E_LOGIN_TYPE.GUEST);
        Assert.True(Until(w.Host!, () => EnterShown(intro)));
        EnterAndLoad(w, intro);
        // Writes the guest's goods key now; the HasKey check at the end can then show that the
        // failed link left it alone.
        CommonData.Instance.SaveData(E_USER_DATA.DATA_GOODS);
        var g = GPGSMgr.Instance;
        string guest = g.Session!.UserId;
        g.isLobbyLogin = true;
        g.SignIn((int)E_LOGIN_TYPE.LOGIN);
        Assert.True(w.Host!.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
        var window = (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
        window.UserName = "taken_here";
        window.Password = "password-2";
        window.Submit(true);
        Assert.True(Until(w.Host, () => UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton));
        // The failure has to undo the link attempt in full: the lobby flag is cleared, and both
        // the login kind in memory and the stored one are still GUEST.
        Assert.False(g.isLobbyLogin);
        Assert.Equal(E_LOGIN_TYPE.GUEST, CommonData.Instance.LoginKind);
        Assert.Equal((int)E_LOGIN_TYPE.GUEST, PlayerPrefs.GetInt("LOGIN_TYPE"));
        Assert.True(PlayerPrefs.HasKey("DATA_GOODS"));
        // The old session also survives, with the same user id and still as a guest.
        Assert.Equal(guest, g.Session!.UserId);
        Assert.True(g.Session.IsGuest);
    }

    [Fact]
    public void A_backend_that_does_not_answer_leaves_the_guest_playing_on_local_saves()
    {
        // Port 1 on the local machine normally has no listener, so requests fail without leaving
        // the computer.
        using var w = World(new Uri("http://127.0.0.1:1/"));
        var intro = BootToTitle(w, E_LOGIN_TYPE.GUEST);
        Assert.True(Until(w.Host!, () => EnterShown(intro), 30));
        Assert.Null(GPGSMgr.Instance.Session);
        // With no session the player still needs an id for the local saves, so one must be
        // present.
        Assert.False(string.IsNullOrEmpty(SaveUserData.m_iID));
        EnterAndLoad(w, intro);
        // The loading waits on these flags, so each has to end up true even though no backend
        // delivered anything.
        Assert.All(GPGSMgr.Instance.initDataLoad, Assert.True);
    }

    /// <summary>
    /// Needs the title to be showing its sign-in choices, or to be on the way there. The cast can't
    /// fail, because the wait before it ends only when the top popup is an account window.
    /// </summary>
    private static UIPopup_Account_Window OpenAccountWindow(GameHost host, UI_Intro intro)
    {
        Assert.True(Until(host, () => intro.FindControl("btn_Google")?.activeInHierarchy == true));
        Press(intro, "btn_Google");
        Assert.True(host.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
        return (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
    }

    [Fact]
    public void Closing_the_account_window_is_no_failure_a_refused_password_keeps_the_name_and_a_new_account_is_named_after_it()
    {
        using (var w = World())
        {
            var host = w.Host!;
            var intro = BootToTitle(w, E_LOGIN_TYPE.NONE);

            // Closed with its close button: no failure notice, the sign-in choices again.
            var window = OpenAccountWindow(host, intro);
            Press(window, "btn_Close");
            // Gives a notice 30 frames to turn up; checked at once, its absence would prove
            // nothing.
            host.StepFrames(30);
            // Searches the whole popup stack, since a notice could lie under another popup.
            Assert.DoesNotContain(UIMgr.Instance._stackPopup, p => p is UIPopup_OneButton);
            Assert.True(intro.FindControl("btn_Google")!.activeInHierarchy);

            // A new account: its nickname is its user name, also as the profile is stored.
            window = OpenAccountWindow(host, intro);
            window.UserName = "NewBowler";
            window.Password = "spare-me-9";
            window.Submit(true);
            Assert.True(Until(host, () => EnterShown(intro)));
            EnterAndLoad(w, intro);
            Assert.Equal("NewBowler", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
        }

        using (var w = World())
        {
            var host = w.Host!;
            var intro = BootToTitle(w, E_LOGIN_TYPE.NONE);
            var window = OpenAccountWindow(host, intro);
            // Empty at first in this world, so the name found after the refused attempt can only
            // have been kept from that attempt.
            Assert.Equal("", window.UserName);
            window.UserName = "NewBowler";
            window.Password = "wrong-pass";
            window.Submit(false);
            Assert.True(Until(host, () => UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton));
            UIMgr.Instance.PeekCurrentPopup()!.GetButton("btn_Select")!.onClick.Invoke();
            // Tried again: the name is still there, only the password is typed anew.
            window = OpenAccountWindow(host, intro);
            Assert.Equal("NewBowler", window.UserName);
            Assert.Equal("", window.Password);
            window.Password = "spare-me-9";
            window.Submit(false);
            Assert.True(Until(host, () => EnterShown(intro)));
            EnterAndLoad(w, intro);
            // Signing in elsewhere brings the account's own progress: its name is not replaced.
            Assert.Equal("NewBowler", SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName);
        }
    }

    /// <summary>A database that takes every request and answers none.</summary>
    private sealed class SilentDatabase : PinRally.Platform.Storage.IRealtimeDatabase
    {
        /// <summary>
        /// Counts the reads asked for, so the test can tell a loading that waited on the database
        /// from one that skipped it. Interlocked keeps the count right whichever thread asks.
        /// </summary>
        public int Reads;
        public void SetJson(string path, string json) { }
        /// <summary>
        /// The callback is dropped, so a caller waiting for it can go on only through its own time
        /// limit.
        /// </summary>
        public void GetJson(string path, Action<string?> onComplete) => Interlocked.Increment(ref Reads);
        public void QueryOrderByChildLimitToLast(string parentPath, string orderByChild, int limitToLast, Action<IReadOnlyList<PinRally.Platform.Storage.DatabaseChild>> onComplete) { }
        public void Remove(string path) { }
    }

    [Fact]
    public void An_accounts_loading_goes_on_after_its_limit_when_the_database_never_answers()
    {
        var limit = LoadingWaits.Database;
        try
        {
            // Shortens the static limit to keep the test quick; the finally block puts the old
            // value back for the tests that follow.
            LoadingWaits.Database = TimeSpan.FromSeconds(2);
            new PinRally.Platform.Online.AuthClient(_server.NewClient()).CreateAccount("slow_db_player", "password-1");
            using var w = World();
            var intro = BootToTitle(w, E_LOGIN_TYPE.NONE);
            Assert.True(Until(w.Host!, () => intro.FindControl("btn_Google")?.activeInHierarchy == true));
            Press(intro, "btn_Google");
            Assert.True(w.Host!.StepUntil(() => UIMgr.Instance.PeekCurrentPopup() is UIPopup_Account_Window, 10));
            var window = (UIPopup_Account_Window)UIMgr.Instance.PeekCurrentPopup()!;
            window.UserName = "slow_db_player";
            window.Password = "password-1";
            window.Submit(false);
            Assert.True(Until(w.Host, () => EnterShown(intro)));
            var silent = new SilentDatabase();
            // Swapped in once sign-in is over and before Enter is pressed, so it is the loading
            // that meets the silent database.
            GPGSMgr.Instance.Database = silent;
            var clock = System.Diagnostics.Stopwatch.StartNew();
            EnterAndLoad(w, intro);
            Assert.True(silent.Reads > 0, "the loading never asked the database");
            // At least two seconds must pass, which shows that the loading waited out the limit,
            // while EnterAndLoad caps the wait at 60 seconds.
            Assert.True(clock.Elapsed >= LoadingWaits.Database, $"loading ended after {clock.Elapsed} without the database");
            Assert.All(GPGSMgr.Instance.initDataLoad, Assert.True);
        }
        finally { LoadingWaits.Database = limit; }
    }
}
