namespace PinRally;

/// <summary>The few values the match reads from the current match screen, and the texts it shows.</summary>
internal static class MatchScreen
{
    /// <summary>The screen's needle offset (needle angle - 80) x 0.75; 0 without a match screen.</summary>
    public static float GetJudgeHitRate() => JudgeHitRate;

    /// <summary>Written by the match screen's timing needle.</summary>
    public static float JudgeHitRate { get; set; }

    public static float GetPinStateEffectTime() => 0f;

    public static int PopupCount() => 0;

    public static void CloseAllPopups() { }

    public static void EffectMessage(string key, bool playSound) =>
        SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_SHOW_EFFECT_MESSAGE, key);

    public static string LocalText(int id) => CommonData.Instance.GetLocalString(id);
}
