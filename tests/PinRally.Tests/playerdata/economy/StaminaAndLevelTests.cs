using PinRally;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class StaminaAndLevelTests
{
    private static readonly DateTime Start = new(2026, 3, 14, 9, 0, 0, DateTimeKind.Utc);

    private static Stamina StaminaRecord => EconomyWorld.Record<Stamina>(E_USER_DATA.DATA_STAMINA);

    // stamina before, seconds since the interval started, expected answer, expected stamina after
    [Theory]
    [InlineData(27, 1000, true, 30)]        // three whole intervals; the 100 s left over are dropped
    [InlineData(10, 3 * 3600, true, 30)]    // hours away: recovery stops at the cap
    [InlineData(10, 299, false, 10)]        // not a whole interval yet
    [InlineData(10, 600, true, 12)]
    [InlineData(35, 900, true, 35)]         // above the cap (a reward) stays where it is
    [InlineData(10, -600, false, 10)]       // the clock went back
    public void Recovery_credits_whole_intervals_up_to_the_cap(int before, int seconds, bool credited, int after)
    {
        using var w = new EconomyWorld(Standard(), Start);
        StaminaRecord.m_iStamina = before;
        StaminaRecord.m_lLastTime = Start.Ticks;
        SaveUserData.m_dLastStaminaTime = Start;
        w.Advance(TimeSpan.FromSeconds(seconds));

        Assert.Equal(credited, SaveUserData.UpdateStamina());
        Assert.Equal(after, StaminaRecord.m_iStamina);
        if (credited)
        {
            // The next interval starts now and is what the saved record carries over a restart.
            Assert.Equal(w.Now, SaveUserData.m_dLastStaminaTime);
            Assert.Equal(w.Now.Ticks, StaminaRecord.m_lLastTime);
            Assert.Equal(1, w.Writes(E_USER_DATA.DATA_STAMINA));
            Assert.False(SaveUserData.UpdateStamina());
        }
        else Assert.Equal(0, w.Writes(E_USER_DATA.DATA_STAMINA));
    }

    [Fact]
    public void Recovery_runs_on_across_midnight_and_the_new_day_gives_the_adverts_back()
    {
        using var w = new EconomyWorld(Standard(), new DateTime(2026, 3, 14, 23, 50, 0, DateTimeKind.Utc));
        StaminaRecord.m_iStamina = 0;
        StaminaRecord.m_iChargeCount = 5;
        StaminaRecord.m_iDailyChargeTime = w.Now.Ticks;
        StaminaRecord.m_lLastTime = w.Now.Ticks;
        SaveUserData.m_dLastStaminaTime = w.Now;

        w.Advance(TimeSpan.FromMinutes(9));
        SaveUserData.UpdateStaminaDailyCharge();
        Assert.Equal(5, StaminaRecord.m_iChargeCount);       // still the same day
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(1, StaminaRecord.m_iStamina);

        w.Advance(TimeSpan.FromMinutes(31));                  // 00:30 the next day
        SaveUserData.UpdateStaminaDailyCharge();
        Assert.Equal(0, StaminaRecord.m_iChargeCount);
        Assert.Equal(w.Now.Ticks, StaminaRecord.m_iDailyChargeTime);
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(1 + 31 * 60 / RECOVERY_SECONDS, StaminaRecord.m_iStamina);

        SaveUserData.UpdateADStamina();
        Assert.Equal(1, StaminaRecord.m_iChargeCount);
    }

    [Fact]
    public void Spending_is_saved_and_a_full_bar_spent_starts_a_fresh_interval()
    {
        using var w = new EconomyWorld(Standard(), Start);
        StaminaRecord.m_iStamina = MAX_STAMINA;
        w.Advance(TimeSpan.FromHours(1));                      // an hour at the cap: nothing accrues

        Assert.False(SaveUserData.ConsumeStamina(MAX_STAMINA + 1));
        Assert.Equal(0, w.Writes(E_USER_DATA.DATA_STAMINA));
        Assert.True(SaveUserData.ConsumeStamina(5));
        Assert.Equal(MAX_STAMINA - 5, StaminaRecord.m_iStamina);
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_STAMINA));
        Assert.True(Util.UseStamina(1));                       // the game's spend goes through the same rule
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_STAMINA));

        // The spent points are not handed straight back by the hour spent full.
        Assert.False(SaveUserData.UpdateStamina());
        w.Advance(TimeSpan.FromSeconds(RECOVERY_SECONDS));
        Assert.True(SaveUserData.UpdateStamina());
        Assert.Equal(MAX_STAMINA - 5, StaminaRecord.m_iStamina);
    }

    [Fact]
    public void A_spend_through_the_count_rule_also_restarts_the_interval_of_a_full_bar()
    {
        using var w = new EconomyWorld(Standard(), Start);
        StaminaRecord.m_iStamina = MAX_STAMINA;
        w.Advance(TimeSpan.FromHours(1));
        SaveUserData.UpdateStaminaCount(-5, false);
        Assert.Equal(MAX_STAMINA - 5, StaminaRecord.m_iStamina);
        Assert.Equal(w.Now.Ticks, StaminaRecord.m_lLastTime);
        Assert.False(SaveUserData.UpdateStamina());
    }

    [Fact]
    public void Rewards_and_advert_points_go_past_the_cap_but_recovery_does_not()
    {
        using var w = new EconomyWorld(Standard(), Start);
        StaminaRecord.m_iStamina = MAX_STAMINA;
        SaveUserData.UpdateStaminaCount(10, false);
        Assert.Equal(MAX_STAMINA + 10, StaminaRecord.m_iStamina);
        SaveUserData.UpdateADStamina();
        Assert.Equal(MAX_STAMINA + 11, StaminaRecord.m_iStamina);
        SaveUserData.UpdateStaminaCount(4, true);
        Assert.Equal(MAX_STAMINA + 11, StaminaRecord.m_iStamina);
    }

    // level before, experience before, gained, level after, experience after
    [Theory]
    [InlineData(1, 0, 99, 1, 99)]
    [InlineData(1, 0, 100, 2, 0)]
    [InlineData(3, 0, 160, 5, 10)]       // 3 -> 4 at 100, 4 -> 5 at 50: each level against its own threshold
    [InlineData(1, 20, 280, 5, 0)]       // 100 + 50 + 100 + 50 crossed from level 1 with 20 in hand
    [InlineData(5, 150, 60, MAX_LEVEL, 10)] // past level 5; levels 6 and 7 have no row and pass at once
    [InlineData(MAX_LEVEL, 40, 1000, MAX_LEVEL, 1040)] // at the top experience only gathers
    public void Experience_raises_one_level_per_threshold_crossed(int level, int exp, int gain, int levelAfter, int expAfter)
    {
        using var w = new EconomyWorld(Standard(), Start);
        var rec = EconomyWorld.Record<Level>(E_USER_DATA.DATA_LEVEL);
        rec.m_iLevel = level;
        rec.m_iLevelExp = exp;

        SaveUserData.UpdateLevelExp(gain);

        Assert.Equal(levelAfter, SaveUserData.GetUserLevel());
        Assert.Equal(expAfter, rec.m_iLevelExp);
        Assert.Equal(levelAfter > level, CommonData.Instance.m_bIsLevelUp);
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_LEVEL));
    }

    [Fact]
    public void Gold_spent_and_earned_keeps_the_profile_counters_and_saves_both_records()
    {
        using var w = new EconomyWorld(Standard(), Start);
        int start = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        SaveUserData.AddGold(120, true);
        SaveUserData.AddGold(-50, true);
        SaveUserData.AddGold(7, false);

        Assert.Equal(start + 77, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD));
        Assert.Equal(start + 77, SaveUserData.GetRecord(E_RECORD.COIN));
        Assert.Equal(127, SaveUserData.GetRecord(E_RECORD.COIN_GET));
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_GOODS));
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_PROFILE));
        Assert.Equal(0, SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.BOX));
    }
}
