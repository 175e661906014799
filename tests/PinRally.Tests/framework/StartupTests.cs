/*
 * Covers application start-up through GameApp: the order in which managers are initialized, what
 * happens when one fails, the rule of a single root object, and the settings and login checks the
 * app offers. Most tests call GameApp.Boot on a headless host and read the list of initialized
 * managers and the start-up error. Scenes only begin with the first stepped frame, so tests that
 * care about them step the host after booting.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.framework;

public class StartupTests
{
    /// <summary>
    /// The required initialization order. The failure test also cuts it short to get the managers
    /// expected before the failing one.
    /// </summary>
    private static readonly string[] s_order =
        { "ResourceMgr", "SceneMgr", "UIMgr", "EntityMgr", "CameraMgr", "InputMgr", "SoundMgr", "KDataTableMgr", "CommonData", "GPGSMgr" };

    [Fact]
    public void Managers_start_in_order_then_the_logo_scene_runs()
    {
        using var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        Assert.True(app.StartupComplete);
        Assert.Equal(s_order, app.InitializedManagers);
        Assert.Same(app, APP.GetApp());
        Assert.Equal("MainFrameValid", app.gameObject.name);
        Assert.Same(app.transform, SceneMgr.Instance.transform.parent);
        w.Host!.StepFrames(1);
        // Boot itself only prepares the managers; the first scene is current after one frame.
        Assert.Equal(SceneID.CI, SceneMgr.Instance.CurrentSceneID);
    }

    [Theory]
    [InlineData("ResourceMgr", "MainFrame Initialize() - ResourceMgr init fail!", LogLevel.Log)]
    [InlineData("SoundMgr", "GameApp Awake() - SoundMgr Init fail!", LogLevel.Log)]
    [InlineData("KDataTableMgr", "GameApp Awake() - KDataTableMgr Init fail!!", LogLevel.Log)]
    [InlineData("GPGSMgr", "GameApp Awake() - GPGSMgr Init fail!!", LogLevel.Error)]
    public void The_first_failing_manager_stops_the_chain_and_no_scene_runs(string failing, string line, LogLevel level)
    {
        using var w = new GameTestWorld();
        using var logs = new LogCapture();
        // Returning false forces that manager to fail, while null leaves the outcome to its own
        // initialization.
        GameApp.ManagerInitOverride = name => name == failing ? false : null;
        var app = GameApp.Boot(w.Host!);
        Assert.False(app.StartupComplete);
        // Only managers before the failing one may be listed: a SoundMgr failure leaves the first
        // six names.
        Assert.Equal(s_order.TakeWhile(m => m != failing), app.InitializedManagers);
        Assert.Contains((level, line), logs.Lines);
        Assert.Equal(line, app.StartupError);
        w.Host!.StepFrames(3);
        // The failure screen stays up: no scene is entered on half-made managers, and the run is not ended.
        Assert.NotEqual(SceneID.CI, SceneMgr.Instance.CurrentSceneID);
        Assert.False(Engine.Host.Application.QuitRequested);
    }

    [Fact]
    public void A_second_root_destroys_itself_and_the_first_stays()
    {
        using var w = new GameTestWorld();
        var first = GameApp.Boot(w.Host!);
        // The second root is gone as soon as AddComponent returns, without a frame step, and the
        // first keeps its place and its manager list.
        var second = new GameObject("GameApp").AddComponent<GameApp>();
        Assert.False(second.gameObject.IsAlive);
        Assert.Same(first, APP.GetApp());
        Assert.Equal(s_order, first.InitializedManagers);
    }

    [Theory]
    [InlineData(eBuildType.Tool_Dev, eBuildType.Release_Test, true)]
    [InlineData(eBuildType.Tool_FBLogin, eBuildType.Release_Test, true)]
    [InlineData(eBuildType.Release_Test, eBuildType.Release_Test, true)]
    [InlineData(eBuildType.Release, eBuildType.Release, false)]
    public void Build_type_is_reported_as_release_or_test(eBuildType stored, eBuildType reported, bool resetAllowed)
    {
        using var w = new GameTestWorld();
        var app = GameApp.Boot(w.Host!);
        app.buildType = stored;
        // The stored flag is true in each case, so a false result can come only from the build
        // type. Release refuses the reset.
        app.ResetData = true;
        Assert.Equal(reported, app.GetBuildType());
        Assert.Equal(resetAllowed, app.GetResetData());
    }

    [Fact]
    public void Daily_login_is_true_only_the_local_day_after_the_last_quit()
    {
        // No frames are needed: the login checks are static and work on stored preferences and the
        // time passed in.
        using var w = new GameTestWorld(headlessHost: false);
        var now = new DateTime(2026, 12, 27, 9, 0, 0, DateTimeKind.Local);
        Assert.False(GameApp.IsNextDayLocalTimeLogin(now)); // never quit
        // The time is stored as file-time text. This one is 19:00 on the previous day, just 14
        // hours before, so the rule compares calendar days and not a span of 24 hours.
        PlayerPrefs.SetString("LoginTime", now.AddDays(-1).AddHours(10).ToFileTime().ToString());
        Assert.True(GameApp.IsNextDayLocalTimeLogin(now));
        PlayerPrefs.SetString("LoginTime", now.AddDays(-2).ToFileTime().ToString());
        Assert.False(GameApp.IsNextDayLocalTimeLogin(now));
        // An hour earlier is still the same day, so this is not a next-day login.
        PlayerPrefs.SetString("LoginTime", now.AddHours(-1).ToFileTime().ToString());
        Assert.False(GameApp.IsNextDayLocalTimeLogin(now));
        PlayerPrefs.SetString("LoginTime", "garbage");
        // Text that does not parse as a number reads as 0 instead of throwing.
        Assert.Equal(0L, GameApp.GetLocalLoginTime());
        GameApp.SetLocalLoginTime();
        Assert.True(GameApp.GetLocalLoginTime() > 0);
    }
}
