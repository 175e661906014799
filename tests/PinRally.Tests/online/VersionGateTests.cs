/*
 * Checks whether the title lets the player in, given the version and the open flag in the
 * configuration a backend serves. Run boots the game against a server holding a small JSON text,
 * and the tests read the outcome off the screen: the guest button when the gate passes, a
 * two-button popup for too old a version, a one-button notice for a closed game. The address hook
 * is static, so each test clears it in a finally block.
 */
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.online;

/// <summary>The title's version gate with the remote configuration served by a real backend.</summary>
public class VersionGateTests
{
    private static bool Until(Engine.Host.GameHost host, Func<bool> condition, double seconds = 20) => BackendTestServer.StepUntil(host, condition, seconds);

    private static UI_Intro? Run(GameTestWorld w, BackendTestServer server, string appVersion)
    {
        GPGSMgr.EmbeddedBackendAddress = () => server.Address;
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        GameApp.Boot(w.Host!);
        // Set after Boot has created the game but before the frames that lead to the title, so the
        // gate compares this version.
        GPGSMgr.Instance.AppVersion = appVersion;
        Assert.Equal(eBuildType.Release, GameApp.Instance!.GetBuildType());
        Assert.True(w.Host!.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
        return UIMgr.Instance.GetCurrentUI<UI_Intro>();
    }

    /// <summary>
    /// Parts are compared as whole numbers: 1.10 passes a required 1.9 because 10 is more than 9,
    /// though as text or as a decimal it would be lower. Likewise 1.2 fails 1.21, as 2 is less than
    /// 21, and an equal version passes.
    /// </summary>
    [Theory]
    [InlineData("1.10", "1.9", true)]
    [InlineData("1.9", "1.10", false)]
    [InlineData("1.2", "1.2", true)]
    [InlineData("1.2", "1.21", false)]
    public void The_gate_compares_versions_by_number_parts(string app, string required, bool passes)
    {
        using var server = new BackendTestServer("{\"android_version\": \"" + required + "\"}");
        using var w = new GameTestWorld();
        try
        {
            var intro = Run(w, server, app)!;
            if (passes)
            {
                Assert.True(Until(w.Host!, () => intro.FindControl("btn_Guest")?.activeInHierarchy == true));
                Assert.Null(UIMgr.Instance.PeekCurrentPopup());
            }
            else
            {
                Assert.True(Until(w.Host!, () => UIMgr.Instance.PeekCurrentPopup() is UIPopup_TwoButton));
                Assert.False(intro.FindControl("btn_Guest")!.activeInHierarchy);
            }
        }
        finally { GPGSMgr.EmbeddedBackendAddress = null; }
    }

    /// <summary>
    /// The flag is matched by case, so "false" closes the game and "False" doesn't. A version that
    /// can't be read as numbers counts as closed.
    /// </summary>
    [Theory]
    [InlineData("{\"app_is_open\": \"false\"}", true)]
    [InlineData("{\"app_is_open\": \"False\"}", false)]
    [InlineData("{\"android_version\": \"one\"}", true)]
    public void A_closed_game_or_an_unreadable_version_shows_the_closing_notice(string config, bool closed)
    {
        using var server = new BackendTestServer(config);
        using var w = new GameTestWorld();
        try
        {
            var intro = Run(w, server, "1.0")!;
            // Waits for either outcome, so a wrong one fails at the comparison below and not by
            // running out of time.
            Assert.True(Until(w.Host!, () => UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton || intro.FindControl("btn_Guest")?.activeInHierarchy == true));
            Assert.Equal(closed, UIMgr.Instance.PeekCurrentPopup() is UIPopup_OneButton);
        }
        finally { GPGSMgr.EmbeddedBackendAddress = null; }
    }

    [Fact]
    public void A_backend_that_does_not_answer_uses_the_defaults_and_the_title_goes_on()
    {
        using var w = new GameTestWorld();
        GPGSMgr.EmbeddedBackendAddress = () => new Uri("http://127.0.0.1:1/");
        try
        {
            PlayerPrefs.SetInt("FIRST_LOGIN", 1);
            GameApp.Boot(w.Host!);
            Assert.True(w.Host!.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 120));
            var intro = UIMgr.Instance.GetCurrentUI<UI_Intro>()!;
            Assert.True(Until(w.Host, () => intro.FindControl("btn_Guest")?.activeInHierarchy == true, 30));
            // The flag is kept as text, and its default leaves the game open.
            Assert.Equal("true", GPGSMgr.Instance.AppIsOpen);
        }
        finally { GPGSMgr.EmbeddedBackendAddress = null; }
    }
}
