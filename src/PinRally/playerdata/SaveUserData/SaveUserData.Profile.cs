namespace PinRally;

public static partial class SaveUserData
{
    private const int RECORD_COUNT = 7;

    /// <summary>Adds to a lifetime counter. No save.</summary>
    public static void AddRecord(E_RECORD _recordType, int _value)
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return;
        EnsureRecordList(profile);
        int i = (int)_recordType;
        if (i < 0 || i >= profile.lst_Record.Count) return;
        profile.lst_Record[i] += _value;
    }

    /// <summary>A lifetime counter; an empty counter list is first filled with zeros.</summary>
    public static int GetRecord(E_RECORD _recordType)
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return 0;
        EnsureRecordList(profile);
        int i = (int)_recordType;
        return i >= 0 && i < profile.lst_Record.Count ? profile.lst_Record[i] : 0;
    }

    private static void EnsureRecordList(Profile profile)
    {
        if (profile.lst_Record == null || profile.lst_Record.Count == 0) profile.InitRecord();
        // A stored list shorter than the counters (older saves) is padded, never indexed past its end.
        while (profile.lst_Record!.Count < RECORD_COUNT) profile.lst_Record.Add(0);
    }

    /// <summary>Time left of the reward wheel's cool-down; zero without a profile.</summary>
    public static TimeSpan GetRouletTime()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return TimeSpan.Zero;
        return GameClock.CoolDownRemain(profile.m_lRouletTime, Util.GetSystemValue(E_SYSTEM.ROULET_COOL_TIME));
    }

    public static bool GetRouletPossible() => GetRouletTime().TotalSeconds <= 0;

    /// <summary>The wheel has spun. Saves.</summary>
    public static void SetRouletTime()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return;
        profile.m_lRouletTime = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_PROFILE);
    }

    /// <summary>
    /// A wheel spin is paid: the cool-down starts and the slot it will win is kept with it, in one save, so
    /// a run cut off mid-spin still pays the prize on the next start.
    /// </summary>
    public static void SetRouletPrize(int league, int index)
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null) return;
        profile.m_lRouletTime = GameClock.NowTicks;
        profile.m_iRouletPrizeLeague = league;
        profile.m_iRouletPrizeIndex = Math.Max(0, index);
        SaveAndSynchronise(E_USER_DATA.DATA_PROFILE);
    }

    /// <summary>
    /// Takes the wheel prize waiting to be granted (slot 0: none) and clears it, saved before the caller
    /// grants it: a prize is paid at most once.
    /// </summary>
    public static (int League, int Index) TakeRouletPrize()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null || profile.m_iRouletPrizeIndex <= 0) return (0, 0);
        var prize = (profile.m_iRouletPrizeLeague, profile.m_iRouletPrizeIndex);
        profile.m_iRouletPrizeLeague = 0;
        profile.m_iRouletPrizeIndex = 0;
        SaveAndSynchronise(E_USER_DATA.DATA_PROFILE);
        return prize;
    }

    public static bool HasRouletPrize() => (GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_iRouletPrizeIndex ?? 0) > 0;

    /// <summary>The lobby's day stamp is today (same UTC year, month and day).</summary>
    public static bool CheckSameDay()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        return profile != null && GameClock.IsSameCalendarDay(profile.m_lDay);
    }

    /// <summary>Stamps today, saving only when the stamp changes.</summary>
    public static void UpdateDay()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        if (profile == null || CheckSameDay()) return;
        profile.m_lDay = GameClock.NowTicks;
        SaveAndSynchronise(E_USER_DATA.DATA_PROFILE);
    }

    public static bool GetChangeProfilePossible() => GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_bChangeProfile ?? false;
}
