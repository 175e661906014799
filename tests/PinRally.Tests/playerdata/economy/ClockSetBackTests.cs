using PinRally;
using PinRally.Engine.Core;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

/// <summary>
/// The system clock set back a day while the game keeps its clock forward (as every run of the game does): the
/// game's time goes on from the latest time it saw, so nothing is paid or counted twice, the stamina bar refills on
/// and waits never grow past their length. The test moves the system clock and the real time apart by hand.
/// </summary>
public sealed class ClockSetBackTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);
    private readonly EconomyWorld _w = new(Standard(), Start);
    private TimeSpan _real;

    public ClockSetBackTests()
    {
        GameClock.Monotonic = () => _real;
        GameClock.KeepForward(Start.Ticks);
    }

    public void Dispose() => _w.Dispose();

    private static Stamina StaminaRecord => EconomyWorld.Record<Stamina>(E_USER_DATA.DATA_STAMINA);

    /// <summary>Time passes: the system clock and the real time move together.</summary>
    private void Pass(TimeSpan t)
    {
        _w.Advance(t);
        _real += t;
        _ = GameClock.UtcNow;
    }

    /// <summary>The player sets the system clock back; no real time passes.</summary>
    private void SetBack(TimeSpan t) => _w.Advance(-t);

    [Fact]
    public void The_game_time_goes_on_from_the_latest_seen_and_catches_the_system_clock_up()
    {
        Pass(TimeSpan.FromMinutes(10));
        SetBack(TimeSpan.FromDays(1));
        Assert.Equal(Start.AddMinutes(10), GameClock.UtcNow);
        Pass(TimeSpan.FromMinutes(5));
        Assert.Equal(Start.AddMinutes(15), GameClock.UtcNow);
        Assert.Equal(1, _w.Count(LogLevel.Warning, "GameClock - the system clock"));

        // Put right again (a day forward at once): the game follows the system clock, without a day's jump.
        _w.Advance(TimeSpan.FromDays(1));
        Assert.Equal(_w.Now, GameClock.UtcNow);
        Assert.Equal(Start.AddMinutes(15), GameClock.UtcNow);
    }

    [Fact]
    public void Stamina_refills_on_after_the_clock_is_set_back()
    {
        StaminaRecord.m_iStamina = 10;
        StaminaRecord.m_lLastTime = Start.Ticks;
        SaveUserData.m_dLastStaminaTime = Start;
        Pass(TimeSpan.FromSeconds(2 * RECOVERY_SECONDS));
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(12, StaminaRecord.m_iStamina);

        SetBack(TimeSpan.FromDays(1));
        Pass(TimeSpan.FromSeconds(3 * RECOVERY_SECONDS));
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(15, StaminaRecord.m_iStamina);
        Assert.True(StaminaRecord.m_lLastTime <= GameClock.NowTicks);
    }

    [Fact]
    public void Stamina_whose_interval_starts_after_now_starts_it_again_now_with_a_word()
    {
        // A record from before the clock was kept forward: its interval begins a day ahead of the clock.
        StaminaRecord.m_iStamina = 10;
        StaminaRecord.m_lLastTime = Start.AddDays(1).Ticks;
        SaveUserData.m_dLastStaminaTime = Start.AddDays(1);
        Assert.False(SaveUserData.UpdateStamina());
        Assert.Equal(1, _w.Count(LogLevel.Warning, "Stamina - the running interval started"));
        Pass(TimeSpan.FromSeconds(RECOVERY_SECONDS));
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(11, StaminaRecord.m_iStamina);
    }

    [Fact]
    public void The_daily_advert_count_is_not_given_back_by_a_clock_set_back()
    {
        StaminaRecord.m_iChargeCount = 5;
        StaminaRecord.m_iDailyChargeTime = Start.Ticks;
        SetBack(TimeSpan.FromDays(1));
        SaveUserData.UpdateStaminaDailyCharge();
        Assert.Equal(5, StaminaRecord.m_iChargeCount);

        // The next real day still gives them back.
        Pass(TimeSpan.FromDays(1));
        SaveUserData.UpdateStaminaDailyCharge();
        Assert.Equal(5, StaminaRecord.m_iChargeCount);
        Pass(TimeSpan.FromDays(1));
        SaveUserData.UpdateStaminaDailyCharge();
        Assert.Equal(0, StaminaRecord.m_iChargeCount);
    }

    [Fact]
    public void The_first_start_of_a_day_is_counted_once_whatever_the_clock_did()
    {
        GameApp.SetLocalLoginTime();
        Pass(TimeSpan.FromDays(1));
        Assert.True(GameApp.IsNextDayLocalTimeLogin());
        GameApp.SetLocalLoginTime();

        SetBack(TimeSpan.FromDays(1));
        Assert.False(GameApp.IsNextDayLocalTimeLogin());
        GameApp.SetLocalLoginTime();

        _w.Advance(TimeSpan.FromDays(1)); // put right
        Assert.False(GameApp.IsNextDayLocalTimeLogin());
    }

    [Fact]
    public void A_wait_never_grows_past_its_length()
    {
        long started = GameClock.NowTicks;
        SetBack(TimeSpan.FromDays(1));
        var remain = GameClock.CoolDownRemain(started, 6 * 60);
        Assert.True(remain <= TimeSpan.FromHours(6), remain.ToString());
        Pass(TimeSpan.FromHours(2));
        Assert.Equal(TimeSpan.FromHours(4), GameClock.CoolDownRemain(started, 6 * 60));
    }
}
