namespace PinRally;

public static partial class SaveUserData
{
    public const int LAST_TUTORIAL_STEP = 8;

    public static bool IsTutorialComplete() => GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL)?.m_bComplete ?? false;

    /// <summary>Step <paramref name="_step"/> is due: not done yet, and the step before it is (step 1 is due at once).</summary>
    public static bool IsTutorial(int _step)
    {
        var t = GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (t == null || t.m_bComplete) return false;
        var done = t.lst_Tutorial;
        if (done != null && done.Contains(_step)) return false;
        if (_step <= 1) return true;
        return done != null && done.Contains(_step - 1);
    }

    /// <summary>Records a finished step; the last one completes the tutorial. Saves.</summary>
    public static void SaveTutorialStep(int _step)
    {
        var t = GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (t == null) return;
        t.lst_Tutorial ??= new List<int>();
        t.lst_Tutorial.Add(_step);
        if (_step == LAST_TUTORIAL_STEP) t.m_bComplete = true;
        SaveAndSynchronise(E_USER_DATA.DATA_TUTORIAL);
    }

    /// <summary>
    /// A player with a league match behind them has been through the whole guide (its last match is the league
    /// one): the tutorial counts as complete from that moment, so the next league match charges its entry fee
    /// in the same run. Saves when it changes anything; true then.
    /// </summary>
    public static bool CompleteTutorialAfterLeague()
    {
        var profile = GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        var t = GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (profile == null || t == null || profile.m_iMultiPlayCount <= 0 || t.m_bComplete) return false;
        t.m_bComplete = true;
        SaveAndSynchronise(E_USER_DATA.DATA_TUTORIAL);
        return true;
    }
}
