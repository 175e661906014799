/*
 * Checks tutorial order, the wheel's cool-down, play counters, equipment slots and event results
 * on a fresh player. Each test or theory row gets its own EconomyWorld, acts through SaveUserData
 * and reads the outcome back the same way or from the live record. Write counts show which calls
 * save at once and which only change memory.
 */
using PinRally;
using static PinRally.Tests.playerdata.economy.EconomyTables;

namespace PinRally.Tests.playerdata.economy;

public class ProfileAndProgressTests
{
    private static readonly DateTime Start = new(2026, 9, 9, 9, 0, 0, DateTimeKind.Utc);

    // steps done, step asked, due
    [Theory]
    [InlineData(new int[0], 1, true)]
    [InlineData(new int[0], 2, false)]
    [InlineData(new[] { 1, 2 }, 3, true)]
    [InlineData(new[] { 1, 2 }, 2, false)]
    [InlineData(new[] { 1, 2 }, 4, false)]
    [InlineData(new[] { 1, 2 }, 1, false)]
    public void A_tutorial_step_is_due_when_the_one_before_is_done(int[] done, int step, bool due)
    {
        using var w = new EconomyWorld(Standard(), Start);
        foreach (int s in done) SaveUserData.SaveTutorialStep(s);
        Assert.Equal(due, SaveUserData.IsTutorial(step));
        // One write for each step saved, so asking whether a step is due must not write.
        Assert.Equal(done.Length, w.Writes(E_USER_DATA.DATA_TUTORIAL));
    }

    [Fact]
    public void The_last_step_completes_the_tutorial()
    {
        using var w = new EconomyWorld(Standard(), Start);
        // Saving step 8 alone is enough: steps 1 to 7 were never saved, yet the tutorial is
        // complete and none of them is due any more.
        SaveUserData.SaveTutorialStep(8);
        Assert.True(SaveUserData.IsTutorialComplete());
        Assert.All(Enumerable.Range(1, 8), s => Assert.False(SaveUserData.IsTutorial(s)));
    }

    [Fact]
    public void The_wheel_cools_down_for_its_minutes_after_a_spin()
    {
        using var w = new EconomyWorld(Standard(), Start);
        Assert.True(SaveUserData.GetRouletPossible());
        SaveUserData.SetRouletTime();
        Assert.Equal(TimeSpan.FromMinutes(30), SaveUserData.GetRouletTime());
        Assert.False(SaveUserData.GetRouletPossible());
        // The wait is 30 minutes by ROULET_COOL_TIME, and the wheel is free at exactly 30, not
        // only after it.
        w.Advance(TimeSpan.FromMinutes(30));
        Assert.True(SaveUserData.GetRouletPossible());
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_PROFILE));
    }

    [Fact]
    public void Counters_are_kept_per_kind_and_an_empty_list_is_refilled()
    {
        using var w = new EconomyWorld(Standard(), Start);
        var profile = EconomyWorld.Record<Profile>(E_USER_DATA.DATA_PROFILE);
        profile.lst_Record.Clear();
        // Reading from the emptied list gives 0 and refills it with seven entries, so a read can
        // change the record.
        Assert.Equal(0, SaveUserData.GetRecord(E_RECORD.STRIKE));
        Assert.Equal(7, profile.lst_Record.Count);
        SaveUserData.AddRecord(E_RECORD.STRIKE, 2);
        SaveUserData.AddRecord(E_RECORD.SPARE, 1);
        SaveUserData.AddRecord(E_RECORD.STRIKE, 1);
        Assert.Equal((3, 1, 0), (SaveUserData.GetRecord(E_RECORD.STRIKE), SaveUserData.GetRecord(E_RECORD.SPARE), SaveUserData.GetRecord(E_RECORD.SINGLE)));
        // AddRecord only changes memory. The counters reach the store when something else saves
        // the profile.
        Assert.Equal(0, w.Writes(E_USER_DATA.DATA_PROFILE));
    }

    [Fact]
    public void Balls_swap_slots_and_equipment_moves_between_slots()
    {
        using var w = new EconomyWorld(Standard(), Start);
        var equip = EconomyWorld.Record<Equip>(E_USER_DATA.DATA_EQUIP);
        int a = SaveUserData.GetEquipBall(0), b = SaveUserData.GetEquipBall(3);
        var ballB = new InventoryItem(b) { m_eItemCategory = E_ITEM_CATEGORY.BALL };

        // Ball b already sits in slot 3, so putting it into slot 0 sends a the other way and no
        // ball is equipped twice.
        SaveUserData.ChangeEquip(ballB, 0);
        Assert.Equal((b, a), (SaveUserData.GetEquipBall(0), SaveUserData.GetEquipBall(3)));
        // Slot 6 is out of range and answers -1 without throwing.
        Assert.Equal(-1, SaveUserData.GetEquipBall(6));
        Assert.Equal(equip.arr_Ball, SaveUserData.GetEquipBallList());
        Assert.True(SaveUserData.CheckEquip(E_EQUIP_TYPE.BALL, b));

        InventoryMgr.Instance.AddItem(ACTIVE_A);            // any owned item will do for the slot rule
        // Written to the record directly, so it is no store write. Equipping the same item as a
        // glove must then take it out of the boots slot, which falls back to 600000000.
        equip.lst_EquipID[(int)E_EQUIP_TYPE.BOOTS] = ACTIVE_A;
        Assert.True(SaveUserData.SetEquipItem(E_EQUIP_TYPE.GLOVE, ACTIVE_A));
        Assert.Equal(600000000, SaveUserData.GetEquipItemID(E_EQUIP_TYPE.BOOTS));
        Assert.Equal(ACTIVE_A, SaveUserData.GetEquipItemID(E_EQUIP_TYPE.GLOVE));
        Assert.False(SaveUserData.SetEquipItem(E_EQUIP_TYPE.GLOVE, ACTIVE_C)); // not owned
        // The swap and the accepted glove write once each, and the refused item writes nothing.
        Assert.Equal(2, w.Writes(E_USER_DATA.DATA_EQUIP));
    }

    // result, give-up, clears counted, last stage cleared
    [Theory]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, false, 1, true)]
    [InlineData(E_STAGE_CLEAR_TYPE.CLEAR, true, 0, false)]
    [InlineData(E_STAGE_CLEAR_TYPE.FAIL, false, 0, false)]
    [InlineData(E_STAGE_CLEAR_TYPE.DRAW, false, 0, false)]
    public void Strike_event_results_count_only_real_clears(E_STAGE_CLEAR_TYPE result, bool giveup, int clears, bool cleared)
    {
        using var w = new EconomyWorld(Standard(), Start);
        SaveUserData.UpdateEventMode(result, giveup);
        Assert.Equal((clears, cleared), (SaveUserData.GetEventClearCount(), SaveUserData.GetPreEventStageClear()));
        // A result is saved even when it counts for nothing, as with a failure or a clear that was
        // given up.
        Assert.Equal(1, w.Writes(E_USER_DATA.DATA_EVENT));
    }
}
