namespace PinRally;

public static partial class SaveUserData
{
    public static int GetEventClearCount() => GetUserData<EventState>(E_USER_DATA.DATA_EVENT)?.m_iClearCount ?? 0;

    public static bool GetPreEventStageClear() => GetUserData<EventState>(E_USER_DATA.DATA_EVENT)?.m_bPreStageClear ?? false;

    /// <summary>Records a strike-event stage: a real clear counts; a give-up (even one reported as a clear) or a loss only clears the flag. Saves.</summary>
    public static void UpdateEventMode(E_STAGE_CLEAR_TYPE _type, bool _giveup)
    {
        var e = GetUserData<EventState>(E_USER_DATA.DATA_EVENT);
        if (e == null) return;
        if (_type == E_STAGE_CLEAR_TYPE.CLEAR && !_giveup)
        {
            e.m_iClearCount += 1;
            e.m_bPreStageClear = true;
        }
        else e.m_bPreStageClear = false;
        SaveAndSynchronise(E_USER_DATA.DATA_EVENT);
    }
}
