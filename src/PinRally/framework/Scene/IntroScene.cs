/*
 * Runs the title screen as a chain of events around one coroutine. OnEnter starts CoVersionCheck,
 * at once for a returning player or from the privacy pop-up's callback on a first run. The
 * coroutine waits until OnEvent receives INTRO_PROCESS_START and sets isVersionCheck, then
 * StartLogin sends INTRO_GPGS_LOGIN, which OnEvent turns into a sign-in or a choice of login
 * buttons. INTRO_ONCLICK_ENTER finally moves on to the loading scene.
 */
using System.Collections;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// The title scene: prepares the player data, asks for the privacy agreement on the very first run, runs the
/// version check and then the sign-in, and waits for the player to enter.
/// </summary>
public class IntroScene : Scene
{
    public bool isVersionCheck { get; set; }

    public override SceneID GetSceneID() => SceneID.INTRO;

    public override bool OnLoad()
    {
        CommonData.Instance.InitUserData();
        CommonData.Instance.InitOption();
        UI_Lobby.ApplySavedSoundSwitches();
        return base.OnLoad();
    }

    public override bool OnEnter()
    {
        // The camera has to exist before it is made active; if it can't be created, entering stops
        // here, before the version check and the music.
        if (!CameraMgr.Instance.CreateCamera(eCameraType.COMMON)) return false;
        CameraMgr.Instance.SetActiveCamera(eCameraType.COMMON, null);
        if (!base.OnEnter()) return false;
        // FIRST_LOGIN stays 0 until the callback below writes 1, so a player who quits before
        // agreeing is asked again on the next start.
        if (PlayerPrefs.GetInt("FIRST_LOGIN", 0) != 0)
        {
            SceneMgr.Instance.StartCoroutine(CoVersionCheck());
        }
        else if (UIMgr.Instance.AddUIPopup("UIPopup_Agree_Privacy") is UIPopup_Agree_Privacy privacy)
        {
            privacy.InitWindow(() =>
            {
                PlayerPrefs.SetInt("FIRST_LOGIN", 1);
                SceneMgr.Instance.StartCoroutine(CoVersionCheck());
            });
        }
        SoundMgr.Instance.PlayBgm(400000000, 0.5f);
        return true;
    }

    public IEnumerator CoVersionCheck()
    {
        // Cleared before the check is requested: a flag left true by an earlier visit would end
        // the wait at once, and clearing it afterwards could wipe out a quick answer.
        isVersionCheck = false;
        GPGSMgr.Instance.SetGpgsProcess(E_LOGIN_STATE.VERSION_CHECK);
        while (!isVersionCheck) yield return null;
        yield return null;
        StartLogin();
    }

    public void StartLogin() => SceneMgr.Instance.SendSceneEvent(SceneMsgID.INTRO_GPGS_LOGIN);

    public override bool OnEvent(uint uID, object? param1, object? param2)
    {
        var intro = UIMgr.Instance.GetCurrentUI<UI_Intro>();
        switch ((SceneMsgID)uID)
        {
            case SceneMsgID.INTRO_GPGS_LOGIN:
            {
                var kind = (E_LOGIN_TYPE)PlayerPrefs.GetInt("LOGIN_TYPE", 0);
                CommonData.Instance.m_eLoginType = (int)kind;
                // The buttons are hidden first and only NONE shows them again here, so a
                // remembered login kind goes ahead without asking. A missing LOGIN_TYPE reads as
                // 0, the value the lobby's logout writes.
                intro?.PlatformButtonActive(false);
                switch (kind)
                {
                    case E_LOGIN_TYPE.NONE: intro?.PlatformButtonActive(true); break;
                    case E_LOGIN_TYPE.LOGIN:
                    case E_LOGIN_TYPE.FACEBOOK: GPGSMgr.Instance.SignIn((int)kind); break;
                    case E_LOGIN_TYPE.GUEST: GPGSMgr.Instance.InitUserLogin(); break;
                }
                break;
            }
            case SceneMsgID.INTRO_START_BUTTON_ON:
                intro?.ButtonOn();
                break;
            case SceneMsgID.INTRO_ENABLE_LOGIN_BUTTONS:
                // Anything but a boxed true, null included, hides the buttons.
                intro?.PlatformButtonActive(param1 is true);
                break;
            case SceneMsgID.INTRO_ONCLICK_ENTER:
                GPGSMgr.Instance.AdJustEvent(GPGSMgr.Login_EntryRequest);
                SceneMgr.Instance.SetScene(SceneID.LOADING, false);
                break;
            case SceneMsgID.INTRO_PROCESS_START:
                isVersionCheck = true;
                break;
            case SceneMsgID.INTRO_APP_UPDATE:
                Engine.Host.Application.OpenURL(GPGSMgr.Instance.GET_MARKET_ADD);
                Engine.Host.Application.Quit();
                break;
        }
        return base.OnEvent(uID, param1, param2);
    }
}
