namespace PinRally;

public static partial class SaveUserData
{
    public const int MAX_ATTEND_DAY = 7;

    public static int GetAttendCount() => GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE)?.m_iCount ?? 0;

    /// <summary>The seven-day board is finished.</summary>
    public static bool CompleteAttendance() => GetAttendCount() > MAX_ATTEND_DAY - 1;

    /// <summary>Day <paramref name="_index"/> (1 to 7) may be taken now: the board isn't finished, the day is at most the next one, and the UTC midnight after the last day taken has passed.</summary>
    public static bool AttendPossible(int _index)
    {
        var a = GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE);
        if (a == null) return false;
        if (a.m_iCount > MAX_ATTEND_DAY - 1 || _index - a.m_iCount > 1) return false;
        return GameClock.MidnightPassed(a.m_lLastAttendTime);
    }

    public static TimeSpan AttendRemainTime() => GameClock.RemainToMidnightAfter(GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE)?.m_lLastAttendTime ?? 0);

    /// <summary>The lobby opens the attendance book on entry: the board isn't finished and the book hasn't been shown today.</summary>
    public static bool ShowAttendBook()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        return GetAttendCount() < MAX_ATTEND_DAY && !(profile != null && GameClock.IsSameCalendarDay(profile.m_lDay));
    }

    /// <summary>Takes one day. Saves.</summary>
    public static void SetAttend()
    {
        var a = GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE);
        if (a == null) return;
        a.m_iCount += 1;
        a.m_lLastAttendTime = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_ATTENDANCE);
    }

    /// <summary>After a finished board, the first check past the next midnight starts the later board. No save.</summary>
    public static void UpdateAttend()
    {
        var a = GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE);
        if (a == null || a.m_iCount < MAX_ATTEND_DAY || !GameClock.MidnightPassed(a.m_lLastAttendTime)) return;
        a.m_iCount = 0;
        a.m_iIndex = 2;
    }
}
