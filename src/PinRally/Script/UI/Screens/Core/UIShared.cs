namespace PinRally;

/// <summary>
/// The few services of other managers that every screen uses (texts by id, effect sounds, system values),
/// reached in one place so the screens read the same whichever manager provides them.
/// </summary>
internal static class UIShared
{
    /// <summary>Text of a local-string id in the current language; "" when the row is missing.</summary>
    public static string Text(int id) => CommonData.Instance.GetLocalString(id);

    /// <summary>
    /// A wait of hours and minutes with their units ("7h 59m"), so it is never read as minutes and seconds;
    /// a wait under a minute shows as one minute, a negative one as none.
    /// </summary>
    public static string HoursMinutes(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        int minutes = (int)Math.Ceiling(t.TotalMinutes);
        return CommonData.Instance.GetLocalString(900009862,
            (minutes / 60).ToString(System.Globalization.CultureInfo.InvariantCulture),
            (minutes % 60).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Effect sound by sound-table row (the playing volume is the sound manager's).</summary>
    public static void PlaySFX(int id, float volume = 0.5f)
    {
        if (SoundMgr.Exists) SoundMgr.Instance.PlaySFX(id, volume);
    }

    public static void PlayPopupSound() => PlaySFX(400100004);
    public static void PlayCommonButtonSound() => PlaySFX(400100015);

    /// <summary>System value by key; -1 (with the error line) when the row is missing.</summary>
    public static int SystemValue(E_SYSTEM key) => Util.GetSystemValue(key);

    public static SceneID CurrentSceneID => SceneMgr.Exists ? SceneMgr.Instance.CurrentSceneID : SceneID.NONE;

    public static void SendSceneEvent(SceneMsgID id, object? p1 = null, object? p2 = null)
    {
        if (SceneMgr.Exists) SceneMgr.Instance.SendSceneEvent(id, p1, p2);
    }

    public static void SendDelaySceneEvent(float delay, SceneMsgID id, object? p1 = null, object? p2 = null)
    {
        if (SceneMgr.Exists) SceneMgr.Instance.SendDelaySceneEvent(delay, id, p1, p2);
    }
}
