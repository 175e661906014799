using PinRally.Engine.Core;

namespace PinRally;

public static partial class SaveUserData
{
    private const int STAMINA_SPEND_SOUND = 400100013;

    public static bool EnoughStamina(int _cost) => (GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)?.m_iStamina ?? 0) >= _cost;

    /// <summary>
    /// Spends stamina for a play. A spend is saved at once like every other change: a player who closes
    /// the game straight after entering a stage must not get the points back on the next start.
    /// </summary>
    public static bool ConsumeStamina(int _cost)
    {
        var stamina = GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina == null || stamina.m_iStamina < _cost) return false;
        // Nothing accrues on a full bar, so its interval start may be long past: spending from full
        // starts a fresh interval, or the next frame would hand the points straight back.
        if (stamina.m_iStamina >= CommonData.Instance.MAX_STAMINA)
        {
            m_dLastStaminaTime = GameClock.UtcNow;
            stamina.m_lLastTime = m_dLastStaminaTime.Ticks;
        }
        stamina.m_iStamina -= _cost;
        SaveAndSynchronise(E_USER_DATA.DATA_STAMINA);
        return true;
    }

    /// <summary>Credits every whole recovery interval since the running one started; true when a point was credited.</summary>
    public static bool UpdateStamina()
    {
        int recovery = Util.GetSystemValue(E_SYSTEM.STAMINA_RECOVERY);
        if (recovery <= 0) return false; // a broken system table must not credit the bar every frame
        double elapsed = GameClock.SecondsSince(m_dLastStaminaTime);
        if (elapsed < 0)
        {
            // The running interval starts after now (a stamp from a clock that was ahead): it starts now instead,
            // so the bar refills on rather than waiting for the clock to catch up.
            Log.Warning($"Stamina - the running interval started {TimeSpan.FromSeconds(-elapsed):g} after now (the clock went back); it starts again now");
            m_dLastStaminaTime = GameClock.UtcNow;
            var record = GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
            if (record != null) record.m_lLastTime = m_dLastStaminaTime.Ticks;
            return false;
        }
        double whole = Math.Truncate(elapsed / recovery);
        int points = whole >= int.MaxValue ? int.MaxValue : whole <= int.MinValue ? int.MinValue : (int)whole;
        if (points < 1) return false;
        UpdateStaminaCount(points, true);
        return true;
    }

    /// <summary>Adds stamina points; automatic recovery stops at the cap, rewards and refunds may pass it.</summary>
    public static void UpdateStaminaCount(int _count, bool _auto)
    {
        var stamina = GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina == null) return;
        DateTime now = GameClock.UtcNow;
        int recovery = Util.GetSystemValue(E_SYSTEM.STAMINA_RECOVERY);
        // A whole interval or more since the saved start: the credited intervals are used up and the
        // remainder is dropped, so the next interval starts now. This is also what starts a fresh
        // interval when a full bar is spent.
        if ((now - GameClock.FromTicks(stamina.m_lLastTime)).TotalSeconds >= recovery) m_dLastStaminaTime = now;

        int max = CommonData.Instance.MAX_STAMINA;
        long c = stamina.m_iStamina;
        if (_auto) c = c >= max ? c : Math.Min(c + _count, max);
        else c += _count;
        stamina.m_iStamina = (int)Math.Clamp(c, int.MinValue, int.MaxValue);
        stamina.m_lLastTime = m_dLastStaminaTime.Ticks;
        SaveAndSynchronise(E_USER_DATA.DATA_STAMINA);
        RefreshLobbyStamina();
        if (_count < 0) SoundMgr.Instance.PlaySFX(STAMINA_SPEND_SOUND, 0.5f);
    }

    /// <summary>A new day of the month gives the stamina adverts back. No save.</summary>
    public static void UpdateStaminaDailyCharge()
    {
        var stamina = GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina == null || GameClock.IsSameCalendarDay(stamina.m_iDailyChargeTime)) return;
        stamina.m_iChargeCount = 0;
        stamina.m_iDailyChargeTime = GameClock.NowTicks;
    }

    /// <summary>Takes the recovery interval from a loaded stamina record.</summary>
    public static void UpdateStaminaTime(Stamina _data)
    {
        if (_data == null) return;
        m_dLastStaminaTime = GameClock.FromTicks(_data.m_lLastTime);
        UpdateStaminaDailyCharge();
    }

    /// <summary>The stamina advert's reward: one point past any cap, and one advert counted.</summary>
    public static void UpdateADStamina()
    {
        var stamina = GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA);
        if (stamina == null) return;
        stamina.m_iStamina += 1;
        stamina.m_iChargeCount += 1;
        SaveAndSynchronise(E_USER_DATA.DATA_STAMINA);
    }

}
