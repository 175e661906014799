using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The few values the match reads from the current match screen, its pop-ups, and the texts it shows.</summary>
internal static class MatchScreen
{
    private static UI_Ingame? Hud => UIMgr.Exists ? UIMgr.Instance.GetCurrentUI<UI_Ingame>() : null;

    /// <summary>The match's head-up display is the current screen (its ball carousel selects the balls).</summary>
    public static bool HasHud => Hud != null;

    /// <summary>Hands the computer's pick to the screen's ball carousel; false without the screen.</summary>
    public static bool RemoveSelectBall(IngameBallData ball)
    {
        var hud = Hud;
        if (hud == null) return false;
        hud.RemoveSelectBall(ball);
        return true;
    }

    /// <summary>The screen's needle offset (needle angle - 80) x 0.75; 0 without a match screen.</summary>
    public static float GetJudgeHitRate() => Hud?.GetJudgeHitRate() ?? 0f;

    /// <summary>Moves the screen's needle on to the release's own moment before the throw is judged.</summary>
    public static void JudgeNeedleAt(float secondsAfterLastFrame) => Hud?.JudgeNeedleAt(secondsAfterLastFrame);

    /// <summary>Seconds of the pin-state effect the screen shows; the plain wait when it shows none.</summary>
    public static float GetPinStateEffectTime() => Hud?.GetPinStateEffectTime() ?? 1f;

    /// <summary>Open pop-ups (the waiting pop-up not counted).</summary>
    public static int PopupCount() => UIMgr.Exists ? UIMgr.Instance.PopupCount() : 0;

    /// <summary>
    /// Closes every open pop-up before the throw's count or a result is shown; a question waiting for the player's
    /// answer (leave? quit?) stays.
    /// </summary>
    public static void CloseAllPopups()
    {
        if (UIMgr.Exists && UIMgr.Instance.PopupCount() > 0) UIMgr.Instance.PopAllButQuestions();
    }

    /// <summary>A question waits for the player's answer over the match.</summary>
    public static bool QuestionUp => UIMgr.Exists && UIMgr.Instance.QuestionUp;

    public static void EffectMessage(string key, bool playSound) =>
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_EFFECT_MESSAGE, key);

    public static string LocalText(int id) => CommonData.Instance.GetLocalString(id);
}
