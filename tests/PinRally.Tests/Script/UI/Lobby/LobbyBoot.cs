using PinRally.Engine.Core;
using PinRally.Engine.Host;
using PinRally.Engine.UI;

namespace PinRally.Tests.Script.UI.Lobby;

/// <summary>The real game booted headless into the lobby scene, and presses on its buttons as a player makes them.</summary>
internal static class LobbyBoot
{
    /// <summary>A booted game with a guest whose tutorial is done, in the lobby with no pop-up open.</summary>
    public static UI_Lobby BootIntoLobby(GameHost host, Action? beforeLobby = null)
    {
        var app = GameApp.Boot(host);
        Assert.True(app.StartupComplete, app.StartupError);
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.INTRO, 200));
        UIMgr.Instance.PopAllUIPopup();
        CommonData.Instance.m_eLoginType = (int)E_LOGIN_TYPE.GUEST;
        CommonData.Instance.CreateAndLoadUserData();
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)!;
        tutorial.m_bComplete = tutorial.m_bLobbyTutorial = tutorial.m_bIngameTutorial = true;
        MatchResultGrant.Reset();
        beforeLobby?.Invoke();
        SceneMgr.Instance.SetScene(SceneID.LOBBY, false);
        Assert.True(host.StepUntil(() => UIMgr.Instance.GetCurrentUI<UI_Lobby>() != null && UIMgr.Instance.PeekCurrentPopup() is not UIPopup_Fade, 120));
        // The day's attendance book opens after the fade; it is closed here.
        host.StepFrames(2);
        if (UIMgr.Instance.PeekCurrentPopup() is { } book) { Assert.IsType<UIPopup_Daily_Reward>(book); UIMgr.Instance.PopAllUIPopup(); }
        return UIMgr.Instance.GetCurrentUI<UI_Lobby>()!;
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
}
