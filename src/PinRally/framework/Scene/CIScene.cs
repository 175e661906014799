using System.Collections;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The logo scene: shows the company logo, starts the online services and moves on to the title.</summary>
public class CIScene : Scene
{
    public override SceneID GetSceneID() => SceneID.CI;

    public override bool OnEnter()
    {
        if (!base.OnEnter()) return false;
        CIProcess();
        return true;
    }

    public void CIProcess() => SceneMgr.Instance.StartCoroutine(CoCI());

    /// <summary>The logo playback hook; the logo itself is the screen's.</summary>
    public void PlayCI() { }

    private IEnumerator CoCI()
    {
        PlayCI();
        yield return new WaitForSeconds(2f);
        GPGSMgr.Instance.InitMgr();
        yield return new WaitForSeconds(0.3f);
        SceneMgr.Instance.SetScene(SceneID.INTRO, false);
        yield return null;
    }
}
