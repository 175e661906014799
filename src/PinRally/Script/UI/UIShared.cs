using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The few services of other managers that every screen uses (texts by id, effect sounds, system values),
/// reached in one place so the screens read the same whichever manager provides them.
/// </summary>
internal static class UIShared
{
    /// <summary>Text of a local-string id in the first language column; "" when the row or the table is missing.</summary>
    public static string Text(int id)
    {
        var row = KTableHelper.GetLocalStringTable(id);
        if (row == null) return "";
        string? s = row.m_szGlobalString.Length > 0 ? row.m_szGlobalString[0] : null;
        return (s ?? "").Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Effect sound by sound-table row; silent until the sound manager can play rows.</summary>
    public static void PlaySFX(int id, float volume = 0.5f) => SoundHook?.Invoke(id, volume);

    /// <summary>Set by the sound side once it plays sound-table rows.</summary>
    public static Action<int, float>? SoundHook;

    public static void PlayPopupSound() => PlaySFX(400100004);
    public static void PlayCommonButtonSound() => PlaySFX(400100015);

    /// <summary>System value by key; -1 (with the error line) when the row is missing.</summary>
    public static int SystemValue(E_SYSTEM key)
    {
        var row = KTableHelper.GetSystemTable(key);
        if (row == null) { Log.Error("ERROR!!ERROR!!!ERROR!!ERROR!!"); return -1; }
        return row.m_nvalue;
    }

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
