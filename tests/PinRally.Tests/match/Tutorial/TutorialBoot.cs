using PinRally.Engine.Host;
using PinRally.Engine.Storage;

namespace PinRally.Tests.match.tutorial;

/// <summary>A new guest's first run up to the guided match with its runner started.</summary>
internal static class TutorialBoot
{
    public static void Press(UIBase ui, string control)
    {
        var b = ui.GetButton(control);
        Assert.NotNull(b);
        Assert.True(b!.gameObject.activeInHierarchy, control + " is hidden");
        b.onClick.Invoke();
    }

    public static Tutorial_Ingame? Runner => UIMgr.Instance.GetCurrentUI<UI_Tutorial>()?.Tutorial as Tutorial_Ingame;

    /// <summary>Boots as a new guest into the guided match; returns once the runner is up.</summary>
    public static UI_Tutorial ToRunner(GameHost host)
    {
        ToScene(host);
        // The runner starts when the five-second opening flight ends.
        Assert.True(host.StepUntil(() => Runner != null, 30 * 10), "no tutorial runner after the opening");
        return UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
    }

    /// <summary>Boots as a new guest up to the first frame of the guided match scene.</summary>
    public static UI_Tutorial ToScene(GameHost host)
    {
        PlayerPrefs.SetInt("FIRST_LOGIN", 1);
        PlayerPrefs.SetInt("LOGIN_TYPE", (int)E_LOGIN_TYPE.GUEST);
        GameApp.Boot(host);
        Assert.True(host.StepUntil(() => UIMgr.Instance.GetCurrentUI<UI_Intro>()?.FindControl("btn_Enter")?.activeInHierarchy == true, 200));
        Press(UIMgr.Instance.GetCurrentUI<UI_Intro>()!, "btn_Enter");
        Assert.True(host.StepUntil(() => SceneMgr.Instance.CurrentSceneID == SceneID.TUTORIAL, 30 * 30));
        return UIMgr.Instance.GetCurrentUI<UI_Tutorial>()!;
    }
}
