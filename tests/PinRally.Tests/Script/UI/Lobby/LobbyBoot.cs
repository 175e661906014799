using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The real game booted headless into the real lobby scene, with the player's records set up first.</summary>
internal static class LobbyBoot
{
    /// <summary>Boots, signs in a new guest, lets <paramref name="prepare"/> shape the records, and enters the lobby.</summary>
    public static UI_Lobby Enter(GameHost host, Action? prepare = null)
    {
        var app = GameApp.Boot(host);
        Assert.True(app.StartupComplete, app.StartupError);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 200));
        UIMgr.Instance.PopAllUIPopup();
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        CommonData.Instance.CreateAndLoadUserData();
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        tutorial.m_bComplete = tutorial.m_bIngameTutorial = true;
        MatchResultGrant.Reset();
        prepare?.Invoke();
        return Reenter(host);
    }

    /// <summary>Loads the lobby scene again and waits for its entry fade to end.</summary>
    public static UI_Lobby Reenter(GameHost host)
    {
        // A scene is not entered again over itself: passing through the game-loading scene, as a match does, makes it a new visit.
        if (SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY) SceneMgr.Instance.SetScene(SceneID.GAME_LOADING, true);
        UIMgr.Instance.PopAllUIPopup();
        SceneMgr.Instance.SetScene(SceneID.LOBBY, false);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY && UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null
            && UIMgr.Instance.PeekCurrentPopup() is not UIPopup_Fade, 200));
        host.StepFrames(2);
        return UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
    }

    /// <summary>A player who has had the lobby guide and today's attendance book.</summary>
    public static void Settled()
    {
        SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!.m_bLobbyTutorial = true;
        SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_lDay = GameClock.NowTicks;
    }

    public static ScriptedInput Pointer(GameHost host) => ((HeadlessWindow)host.Window).Scripted;

    /// <summary>A press and release at a screen point, as a finger would.</summary>
    public static void TapAt(GameHost host, System.Numerics.Vector2 at)
    {
        var input = Pointer(host);
        input.PointerPosition = at;
        input.PointerDown = true; host.StepFrames(1);
        input.PointerDown = false; host.StepFrames(1);
    }

    /// <summary>Presses a button the way the pointer would, after checking it is shown.</summary>
    public static void Press(UIBase ui, string control)
    {
        var go = ui.FindControl(control) ?? ui.FindPath(control)?.gameObject;
        Assert.NotNull(go);
        Assert.True(go!.activeInHierarchy, control + " is hidden");
        var b = go.GetComponent<Button>();
        Assert.NotNull(b);
        b!.onClick.Invoke();
    }

    /// <summary>A settled player (guide and today's book done) in the lobby with no pop-up open; <paramref name="prepare"/> shapes the records first.</summary>
    public static UI_Lobby BootIntoLobby(GameHost host, Action? prepare = null)
    {
        var lobby = Enter(host, () => { Settled(); prepare?.Invoke(); });
        UIMgr.Instance.PopAllUIPopup();
        host.StepFrames(1);
        return lobby;
    }

    /// <summary>A press on a shown button that takes presses.</summary>
    public static void Tap(GameObject target)
    {
        var b = target.GetComponent<Button>();
        Assert.NotNull(b);
        Assert.True(target.activeInHierarchy, target.name + " is hidden");
        Assert.True(b!.interactable, target.name + " takes no presses");
        b.onClick.Invoke();
    }

    public static void Tap(UIBase ui, string control) => Tap(ui.FindControl(control) ?? throw new InvalidOperationException("no control " + control));

    public static void Escape(GameHost host)
    {
        var keys = Pointer(host);
        keys.SetKey(KeyCode.Escape, true); host.StepFrames(1);
        keys.SetKey(KeyCode.Escape, false); host.StepFrames(1);
    }

    public static string Saved(E_USER_DATA kind) =>
        Engine.Storage.PlayerPrefs.GetString(CommonData.GetLocalKey(E_LOGIN_TYPE.GUEST, kind));
}
