using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Storage;

namespace PinRally.Tests.TestSupport;

/// <summary>
/// A fresh headless world for one test: new scene world and clock, an in-memory preference store, a temp
/// data folder, and the plain singletons reset so each test starts from a new run.
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    public GameTestWorld(bool headlessHost = true)
    {
        // An advert left on screen by an earlier test's services would hold the input for ever.
        AdvertScreen.HideCurrent();
        SceneWorld.Reset();
        Engine.Input.Input.Reset();
        DataDir = Path.Combine(Path.GetTempPath(), "pinrally-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        UserDataPaths.RootOverride = DataDir;
        PlayerPrefs.Store = new MemoryPreferenceStore();
        // No server unless a test names one: a test never starts or joins one on the game's own port.
        GPGSMgr.EmbeddedBackendAddress = () => null;
        // A store fault left by an earlier test (or a late write into its deleted folder) is not this run's.
        StorageFaults.Reset();
        // Only a run of the game keeps its clock from going back; a test that wants that asks for it.
        GameClock.StopKeepingForward();
        // Worlds start with the guest's nickname chosen; the first-nickname tests clear it.
        PlayerPrefs.SetInt(UIPopup_Nickname_Window.FIRST_NICKNAME_KEY, 1);
        MainFrame.ResetInstance();
        GameApp.ResetForTests();
        GameApp.ManagerInitOverride = null;
        SceneMgr.SceneFactoryOverride = null;
        if (headlessHost) Host = new GameHost(new HostOptions { Headless = true });
    }

    public GameHost? Host { get; }
    public string DataDir { get; }

    public void Dispose()
    {
        GameApp.ManagerInitOverride = null;
        SceneMgr.SceneFactoryOverride = null;
        Host?.Dispose();
        UserDataPaths.RootOverride = null;
        GameClock.StopKeepingForward();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
