/*
 * Checks how player records become saved text and come back, and what a new player starts with.
 * Tests that depend on tables open a PlayerDataWorld first, since default and fitted list lengths
 * come from the loaded tables; SaveUserData.Init then fills the static dictionary with default
 * records. Text is made by SaveUserData.GetString and read back by CommonData.TryApply into a
 * separate record. Several tests give TryApply hand-written text instead, to pin down how wrong
 * list lengths, missing fields and unfinished progress are treated.
 */
using System.Reflection;
using System.Text.Json.Nodes;

namespace PinRally.Tests.playerdata;

public class RecordSnapshotTests
{
    /// <summary>
    /// Kinds are listed by number, 0 to 16, so a kind added after them is tested only once the
    /// count is raised. The value 17 serves further down as a kind without a record.
    /// </summary>
    public static IEnumerable<object[]> AllKinds => Enumerable.Range(0, 17).Select(i => new object[] { (E_USER_DATA)i });

    /// <summary>
    /// The row counts decide the expected sizes below: two stage reward rows give a new player two
    /// reward groups of five flags. Missions 800000001 and 800000002 differ only in level, which
    /// shows that a new player gets just the level 1 one.
    /// </summary>
    private static PlayerTables Tables() => new PlayerTables().Defaults().StarterBalls()
        .Row<StageRewardTable>(504000001, ("MaxStage", 10), ("ClearCount", new[] { 3, 6, 10, 0, 0 }))
        .Row<StageRewardTable>(504000002, ("MaxStage", 10), ("ClearCount", new[] { 5, 10, 0, 0, 0 }))
        .Row<MissionTable>(800000001, ("MissionCategory", 2), ("MissionType", 1), ("MissionLevel", 1))
        .Row<MissionTable>(800000002, ("MissionCategory", 2), ("MissionType", 1), ("MissionLevel", 2))
        .Row<MissionTable>(800000003, ("MissionCategory", 1), ("MissionType", 4), ("MissionLevel", 1));

    /// <summary>Sets every scalar field of a record to a distinct value that no default has.</summary>
    private static void FillScalars(object record, int seed)
    {
        // Callers pass the kind times 100, so values of different kinds stay apart: kind 3 starts
        // at 300 and an int in its first field becomes 7301.
        int n = seed;
        foreach (var f in record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            // Counts skipped fields too, so a value depends on the field's position. The long
            // values lie above 2^53 and would lose digits if they passed through a double; the
            // floats are quarters, which are exact in binary; the string holds quotes and
            // brackets, so it needs correct escaping. Lists and nested objects match no branch and
            // stay as they were.
            n++;
            if (f.FieldType == typeof(int)) f.SetValue(record, 7000 + n);
            else if (f.FieldType == typeof(long)) f.SetValue(record, 638_700_000_000_000_001L + n * 9_999_999_999L);
            else if (f.FieldType == typeof(bool)) f.SetValue(record, true);
            else if (f.FieldType == typeof(float)) f.SetValue(record, 0.25f * n);
            else if (f.FieldType == typeof(string)) f.SetValue(record, $"name [{n}] \"q\"");
        }
    }

    /// <summary>
    /// Reads the same public instance fields that FillScalars can set, keyed by name. Lists are
    /// left out because they would be compared by content elsewhere, through the JSON text.
    /// </summary>
    private static Dictionary<string, object?> Scalars(object record) =>
        record.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType.IsPrimitive || f.FieldType == typeof(string))
            .ToDictionary(f => f.Name, f => f.GetValue(record));

    /// <summary>
    /// Runs one record of each kind through text and back. The record is filled after Init, as Init
    /// puts the default records in place, and the text is loaded into a new record so that nothing
    /// can survive merely by staying in memory.
    /// </summary>
    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Every_record_round_trips_through_its_snapshot_with_every_field(E_USER_DATA kind)
    {
        using var world = new PlayerDataWorld(Tables());
        SaveUserData.Init();
        var record = SaveUserData.GetUserData<Data>(kind)!;
        FillScalars(record, (int)kind * 100);
        // FillScalars skips collections, so these lines give some of them values that differ from
        // the defaults. Indexes 1 and 2 exist because the tables set three leagues.
        if (record is LeagueStage league) { league.lst_LeagueTrophy[1] = 42; league.lst_LeagueStage[2].m_iLeagueWin = 5; }
        if (record is Box box) box.lst_ProbabilityItems[3] = new LeagueBox { m_iItemBoxID = 603000004, m_lOpenStartTime = 638_000_000_000_000_777, m_bOpen = true };
        if (record is SingleStage single) single.lst_Reward[1].lst_RewardData![0] = true;
        // As a double this time would round to 2^63, so it comes back unchanged only if it is
        // handled as a 64-bit integer throughout.
        if (record is Shop shop) shop.lst_Limited!.Add(new ShopLimitedItem { m_iItemID = 9, m_lBuyTime = long.MaxValue - 3 });
        // The steps survive the load only because FillScalars has already set the completion flag
        // to true; an unfinished tutorial loses its steps when loaded.
        if (record is TutorialData tutorial) tutorial.lst_Tutorial!.AddRange(new[] { 1, 2, 3 });

        string json = SaveUserData.GetString(kind);
        var loaded = SaveUserData.CreateRecord(kind);
        Assert.True(CommonData.TryApply(loaded, json, out string? why), why);

        // Equal text alone is not enough: a field missing from the snapshot would be missing on
        // both sides. The scalar comparison below catches that, since the loaded record would
        // still hold its default.
        Assert.Equal(json, Util.ToJSON(loaded.GetSnapshot()));
        var before = Scalars(record);
        var after = Scalars(loaded);
        Assert.Equal(before, after);
    }

    /// <summary>
    /// Some keys differ from the field names, for example the field m_iLastPlayerLeagueGroup is
    /// stored as m_iLastPlayLeagueGroup. Existing saves use the stored spelling, so renaming a key
    /// would make their values unreadable.
    /// </summary>
    [Theory]
    [InlineData(E_USER_DATA.DATA_PVP, "m_iLastPlayLeagueGroup", "m_iLastPlayerLeagueGroup")]
    [InlineData(E_USER_DATA.DATA_SHOP, "m_iLastUpdateTime", "m_lLastUpdateTime")]
    [InlineData(E_USER_DATA.DATA_BOX, "m_fLastAppTime", "m_iItemBoxCount")]
    public void Snapshot_keys_are_the_stored_names(E_USER_DATA kind, string present, string absent)
    {
        using var world = new PlayerDataWorld(Tables());
        SaveUserData.Init();
        var o = JsonNode.Parse(SaveUserData.GetString(kind))!.AsObject();
        Assert.True(o.ContainsKey(present));
        Assert.False(o.ContainsKey(absent));
    }

    /// <summary>
    /// Both comparisons depend on order, and the second also fixes the compact form without spaces,
    /// so moving a field in a record changes the result.
    /// </summary>
    [Fact]
    public void Snapshot_fields_are_written_in_declaration_order()
    {
        using var world = new PlayerDataWorld(Tables());
        SaveUserData.Init();
        var keys = JsonNode.Parse(SaveUserData.GetString(E_USER_DATA.DATA_PVP))!.AsObject().Select(p => p.Key).ToArray();
        Assert.Equal(new[] { "m_iLastleagueGroup", "lst_LeagueStage", "lst_LeagueStagePoint", "lst_LeagueTrophy", "m_iPlayCount", "m_iLastPlayLeagueGroup" }, keys);
        Assert.Equal("{\"m_iLevel\":1,\"m_iLevelExp\":0}", SaveUserData.GetString(E_USER_DATA.DATA_LEVEL));
    }

    [Fact]
    public void A_new_player_starts_from_the_defaults()
    {
        using var world = new PlayerDataWorld(Tables());
        // Taken before Init so that the stamina times set by Init can be checked against a range
        // instead of an exact moment.
        var before = GameClock.UtcNow;
        SaveUserData.Init();

        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!;
        Assert.Matches("^[a-z0-9]{10}$", profile.m_sName);
        Assert.Equal(new int[7], profile.lst_Record);
        Assert.Equal((1, 0), (SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!.m_iLevel, SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!.m_iLevelExp));
        // This is the START_GOLD value of 500 from the default table settings.
        Assert.Equal(500, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);

        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!;
        Assert.Equal((502001001, 502001001), (single.m_iFinalStage, single.m_iBeforePlayStage));
        // Counts the flags still false in each group: two groups, five unclaimed rewards each.
        Assert.Equal(new[] { 5, 5 }, single.lst_Reward.Select(r => r.lst_RewardData!.Count(f => !f)));

        var league = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP)!;
        Assert.Equal((3, 3, 3), (league.lst_LeagueStage.Count, league.lst_LeagueStagePoint.Count, league.lst_LeagueTrophy.Count));
        Assert.Equal((502100001, 502100001), (league.m_iLastleagueGroup, league.m_iLastPlayerLeagueGroup));

        var equip = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!;
        Assert.Equal(Enumerable.Repeat(600000000, 5), equip.lst_EquipID);
        Assert.Equal(Enumerable.Range(600200001, 6), equip.arr_Ball);
        var items = SaveUserData.GetUserData<ItemData>(E_USER_DATA.DATA_ITEM)!;
        Assert.Equal(Enumerable.Range(600200001, 6), items.lst_itemData.Select(i => i.m_iID));
        Assert.All(items.lst_itemData, i => Assert.True(i.m_bGet && i.m_iLevel == 1 && i.m_iCount == 0));

        var box = SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX)!;
        // An item box ID of 0 marks an empty slot, so all four slots start free.
        Assert.Equal(4, box.lst_ProbabilityItems.Count(b => b.m_iItemBoxID == 0));
        Assert.Equal((1, 1), (box.m_iSkinBoxLevel, box.m_iMissionBoxLevel));

        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        Assert.Equal(30, stamina.m_iStamina);
        Assert.InRange(stamina.m_lLastTime, before.Ticks, GameClock.NowTicks);
        Assert.InRange(SaveUserData.m_dLastStaminaTime, before, GameClock.UtcNow);

        var mission = SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION)!;
        // Mission 800000002 is absent although its row is loaded, because it is the level 2 step
        // of the same category and type. The category 1 row goes to the skin list instead.
        Assert.Equal(new[] { 800000001 }, mission.lst_Mission.Select(m => m.m_iID));
        Assert.Equal(new[] { 800000003 }, mission.lst_Skin.Select(m => m.m_iID));

        Assert.Equal(1, SaveUserData.GetUserData<Attendance>(E_USER_DATA.DATA_ATTENDANCE)!.m_iIndex);
        Assert.True(SaveUserData.GetUserData<EventState>(E_USER_DATA.DATA_EVENT)!.m_bPreStageClear);
        var option = SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!;
        Assert.Equal(((int)world.Common.FIRST_LANGUAGE, 1f, true), (option.m_iLanguage, option.m_fBGMVolume, option.m_bNotice));
        Assert.True(SaveUserData.GetUserData<Shop>(E_USER_DATA.DATA_SHOP)!.IsValid());
    }

    [Theory]
    // Stored league lists longer or shorter than today's three leagues are fitted, never rejected.
    [InlineData("[4,5,6,7,8]", new[] { 4, 5, 6 })]
    [InlineData("[9]", new[] { 9, 0, 0 })]
    [InlineData("[]", new[] { 0, 0, 0 })]
    public void Stored_league_lists_are_fitted_to_the_league_count(string trophies, int[] expected)
    {
        // Must be open before TryApply runs, as the league count of 3 is read from its tables.
        // Five stored trophies are cut to the first three, and a single 9 is filled up to 9, 0, 0.
        using var world = new PlayerDataWorld(Tables());
        var league = new LeagueStage();
        string json = "{\"m_iLastleagueGroup\":502100003,\"lst_LeagueTrophy\":" + trophies + ",\"m_iPlayCount\":4,\"m_iLastPlayLeagueGroup\":502100002}";
        Assert.True(CommonData.TryApply(league, json, out _));
        Assert.Equal(expected, league.lst_LeagueTrophy);
        // The text has no lst_LeagueStage at all, yet the list ends up with three entries, so
        // absent lists are fitted as well.
        Assert.Equal((502100003, 502100002, 4, 3), (league.m_iLastleagueGroup, league.m_iLastPlayerLeagueGroup, league.m_iPlayCount, league.lst_LeagueStage.Count));
    }

    [Fact]
    public void Without_the_tables_stored_progress_is_kept_whole()
    {
        // Every table is present but empty, so there is no league count to fit to. Cutting the
        // lists to zero here would wipe a player's progress.
        using var world = new PlayerDataWorld(new PlayerTables());
        var league = new LeagueStage();
        Assert.True(CommonData.TryApply(league, "{\"lst_LeagueTrophy\":[3,4],\"lst_LeagueStage\":[{\"m_iLeagueWin\":2}]}", out _));
        Assert.Equal(new[] { 3, 4 }, league.lst_LeagueTrophy);
        // One stage was stored beside two trophies; the shorter list is filled up to the longer
        // one, which adds the 0.
        Assert.Equal(new[] { 2, 0 }, league.lst_LeagueStage.Select(s => s.m_iLeagueWin));
        var single = new SingleStage();
        Assert.True(CommonData.TryApply(single, "{\"lst_Reward\":[{\"lst_RewardData\":[true,false]}]}", out _));
        Assert.Equal(new[] { true, false }, single.lst_Reward.Single().lst_RewardData);
    }

    [Fact]
    public void Stored_reward_groups_are_fitted_to_the_stage_reward_table()
    {
        // Two reward rows mean two groups: the third stored group is dropped, and the second grows
        // from one flag to five, with the added flags false.
        using var world = new PlayerDataWorld(Tables());
        var single = new SingleStage();
        string json = "{\"m_iFinalStage\":502002003,\"lst_Reward\":[{\"lst_RewardData\":[true,false,true,false,false]},{\"lst_RewardData\":[true]},{\"lst_RewardData\":[true,true]}]}";
        Assert.True(CommonData.TryApply(single, json, out _));
        Assert.Equal(2, single.lst_Reward.Count);
        Assert.Equal(new[] { true, false, true, false, false }, single.lst_Reward[0].lst_RewardData);
        Assert.Equal(new[] { true, false, false, false, false }, single.lst_Reward[1].lst_RewardData);
        Assert.Equal(502002003, single.m_iFinalStage);
    }

    [Theory]
    // Missing fields keep their constructor values, unknown fields are ignored, 64-bit stamps stay exact.
    [InlineData("{\"m_iStamina\":7,\"future_field\":[1,2]}", 7, 0L)]
    [InlineData("{\"m_lLastTime\":9223372036854775807}", 0, long.MaxValue)]
    [InlineData("{\"m_lLastTime\":638712345678901234,\"m_iStamina\":-2}", -2, 638712345678901234L)]
    public void Stored_text_keeps_defaults_for_missing_fields_and_exact_ticks(string json, int stamina, long ticks)
    {
        // A fresh record supplies the value of whatever the text leaves out, which is 0 for all
        // three fields. The stored -2 is kept as it is, not raised to 0.
        var record = new Stamina();
        Assert.True(CommonData.TryApply(record, json, out _));
        Assert.Equal((stamina, ticks, 0), (record.m_iStamina, record.m_lLastTime, record.m_iChargeCount));
    }

    /// <summary>
    /// The same five steps are loaded twice and only the completion flag differs: without it the
    /// list comes back empty, with it all five remain.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3,4,5]", false, 0)]
    [InlineData("[1,2,3,4,5]", true, 5)]
    public void An_unfinished_tutorial_starts_again_after_a_load(string steps, bool complete, int expectedSteps)
    {
        var record = new TutorialData();
        Assert.True(CommonData.TryApply(record, "{\"lst_Tutorial\":" + steps + ",\"m_bComplete\":" + (complete ? "true" : "false") + "}", out _));
        Assert.Equal(expectedSteps, record.lst_Tutorial!.Count);
    }

    [Fact]
    public void An_equipped_ball_that_names_no_item_is_repaired_on_the_next_save()
    {
        using var world = new PlayerDataWorld(Tables());
        SaveUserData.Init();
        var equip = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP)!;
        equip.arr_Ball[2] = 600299999;
        // The order of these two calls is the point. The first text still carries the unknown ID,
        // and only afterwards does the slot hold its starter ball, 600200001 + 2, which the second
        // text shows.
        Assert.Equal(600299999, JsonNode.Parse(SaveUserData.GetString(E_USER_DATA.DATA_EQUIP))!["arr_Ball"]![2]!.GetValue<int>());
        Assert.Equal(600200003, JsonNode.Parse(SaveUserData.GetString(E_USER_DATA.DATA_EQUIP))!["arr_Ball"]![2]!.GetValue<int>());
    }

    [Fact]
    public void The_store_answers_empty_text_for_no_record()
    {
        using var world = new PlayerDataWorld(Tables());
        SaveUserData.Init();
        Assert.Equal("", SaveUserData.GetString((E_USER_DATA)17));
        // A kind whose record is null answers like a kind that does not exist, with empty text
        // instead of an exception.
        SaveUserData.SetUserData(E_USER_DATA.DATA_SHOP, null);
        Assert.Equal("", SaveUserData.GetString(E_USER_DATA.DATA_SHOP));
        SaveUserData.dic_SaveUserData.Remove(E_USER_DATA.DATA_EVENT);
        // Resetting a kind that has no entry must not create one.
        SaveUserData.InitSaveData(E_USER_DATA.DATA_EVENT);
        Assert.False(SaveUserData.dic_SaveUserData.ContainsKey(E_USER_DATA.DATA_EVENT));
    }
}
