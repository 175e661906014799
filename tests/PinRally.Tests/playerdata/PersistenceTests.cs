/*
 * Checks where player records are stored and how they come back: device keys, the cloud store and
 * the database, chosen by login kind and record. Most tests set the login kind and routing, call
 * SaveUserData.Init so the record objects exist, and then save or load single records; others run
 * the whole CreateAndLoadUserData. Restart stands for quitting the game: it drops the records in
 * memory and keeps the stores. Database and cloud answers arrive later, so DbRead and
 * WaitForPosted wait for them.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally.Tests.playerdata;

public class PersistenceTests
{
    /// <summary>
    /// The login kinds' names, used as key suffixes to look for records written under the wrong
    /// kind.
    /// </summary>
    private static readonly string[] KindNames = Enum.GetNames<E_LOGIN_TYPE>();

    /// <summary>
    /// Turns the callback read into a blocking one; null means nothing is stored at the path. It
    /// waits without draining the main thread's queue, so the callback must not depend on that
    /// queue.
    /// </summary>
    private static string? DbRead(PlayerDataWorld w, string path)
    {
        string? result = null;
        using var done = new ManualResetEventSlim();
        w.Database.GetJson(path, json => { result = json; done.Set(); });
        Assert.True(done.Wait(TimeSpan.FromSeconds(10)));
        return result;
    }

    /// <summary>Drains the main thread's queue until the condition holds: the store answers from a worker thread, when it is done.</summary>
    private static void WaitForPosted(Func<bool> condition)
    {
        // The deadline makes a lost answer fail the test instead of hanging it.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < until, "timed out");
            MainThreadQueue.Drain();
            Thread.Sleep(2);
        }
    }

    /// <summary>
    /// Each row gives the login kind, whether the guest's loading routing is used, the record, the
    /// device key expected (null for none), and whether the cloud and the database get it. A
    /// signed-in kind adds its name to the device key, but DATA_OPTION keeps the plain key, and
    /// neither it nor DATA_GAMECONPIG goes to the cloud.
    /// </summary>
    [Theory]
    [InlineData(E_LOGIN_TYPE.NONE, false, E_USER_DATA.DATA_PROFILE, "DATA_PROFILE", false, false)]
    [InlineData(E_LOGIN_TYPE.GUEST, false, E_USER_DATA.DATA_GOODS, "DATA_GOODS", false, false)]
    [InlineData(E_LOGIN_TYPE.LOGIN, false, E_USER_DATA.DATA_PROFILE, "DATA_PROFILE_LOGIN", true, false)]
    [InlineData(E_LOGIN_TYPE.APPLE, false, E_USER_DATA.DATA_EQUIP, "DATA_EQUIP_APPLE", true, false)]
    [InlineData(E_LOGIN_TYPE.LOGIN, false, E_USER_DATA.DATA_OPTION, "DATA_OPTION", false, false)]
    [InlineData(E_LOGIN_TYPE.FACEBOOK, false, E_USER_DATA.DATA_GAMECONPIG, "DATA_GAMECONPIG_FACEBOOK", false, false)]
    [InlineData(E_LOGIN_TYPE.GUEST, true, E_USER_DATA.DATA_GAMECONPIG, null, false, true)]
    [InlineData(E_LOGIN_TYPE.GUEST, true, E_USER_DATA.DATA_TUTORIAL, "DATA_TUTORIAL", false, false)]
    // Outside a release build the ranking row is not written.
    [InlineData(E_LOGIN_TYPE.LOGIN, false, E_USER_DATA.DATA_RANKING, null, false, false)]
    public void A_save_goes_where_the_login_kind_and_save_kind_route_it(E_LOGIN_TYPE kind, bool guestLoadingTable, E_USER_DATA key,
        string? localKey, bool inCloud, bool inDatabase)
    {
        using var w = new PlayerDataWorld();
        w.Common.m_eLoginType = (int)kind;
        if (guestLoadingTable) w.Common.SetSaveType_Guest(); else w.Common.SetSaveDataType();
        SaveUserData.Init();

        w.Common.SaveData(key);
        w.Flush();

        // Looks under every suffixed key as well as the plain one, so a stray second copy fails
        // the test too.
        var written = KindNames.Select(k => key + "_" + k).Append(key.ToString()).Where(PlayerPrefs.HasKey).ToArray();
        Assert.Equal(localKey == null ? Array.Empty<string>() : new[] { localKey }, written);
        if (localKey != null) Assert.Equal(SaveUserData.GetString(key), PlayerPrefs.GetString(localKey));
        Assert.Equal(inCloud, w.Cloud.HasKey(key.ToString()));
        // Database records sit under the record's name and then the user's id.
        Assert.Equal(inDatabase, DbRead(w, key + "/" + w.Online.DatabaseUserId) != null);
    }

    /// <summary>
    /// The last argument of LoadData tells a load at start (true) from a later one (false). It
    /// decides which copy wins and whether the cloud value is copied to the device.
    /// </summary>
    [Fact]
    public void Signed_in_loads_prefer_the_cloud_at_start_and_the_device_copy_later()
    {
        using var w = new PlayerDataWorld();
        w.Common.m_eLoginType = (int)E_LOGIN_TYPE.LOGIN;
        w.Common.SetSaveDataType();
        SaveUserData.Init();

        // A device copy but nothing in the cloud (not synchronised yet): the device copy is kept, at start or later.
        PlayerPrefs.SetString("DATA_LEVEL_LOGIN", "{\"m_iLevel\":4,\"m_iLevelExp\":9}");
        Assert.True(w.Common.LoadData(E_USER_DATA.DATA_LEVEL, "", true));
        Assert.Equal(4, SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!.m_iLevel);
        Assert.True(w.Common.LoadData(E_USER_DATA.DATA_LEVEL, "", false));
        // With both, the cloud copy wins at start.
        w.Cloud.SetString("DATA_LEVEL", "{\"m_iLevel\":8}");
        Assert.True(w.Common.LoadData(E_USER_DATA.DATA_LEVEL, "", true));
        Assert.Equal(8, SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!.m_iLevel);
        // The cloud text is copied as it stands, without the m_iLevelExp it lacks, so it was not
        // rebuilt from the loaded record.
        Assert.Equal("{\"m_iLevel\":8}", PlayerPrefs.GetString("DATA_LEVEL_LOGIN"));

        // Only a cloud value: read, and at start copied to the device key unchanged.
        const string cloudGoods = "{\"m_iGameMoney\":77,\"m_iJewel\":5}";
        w.Cloud.SetString("DATA_GOODS", cloudGoods);
        Assert.True(w.Common.LoadData(E_USER_DATA.DATA_GOODS, "", false));
        // A later load reads the cloud value but leaves the device store alone.
        Assert.False(PlayerPrefs.HasKey("DATA_GOODS_LOGIN"));
        // A differing device copy, to show that the load at start overwrites it.
        PlayerPrefs.SetString("DATA_GOODS_LOGIN", "{\"m_iGameMoney\":1}");
        Assert.True(w.Common.LoadData(E_USER_DATA.DATA_GOODS, "", true));
        Assert.Equal(cloudGoods, PlayerPrefs.GetString("DATA_GOODS_LOGIN"));
        Assert.Equal(77, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);

        // A database record answers false here and arrives through its read.
        Assert.False(w.Common.LoadData(E_USER_DATA.DATA_RANKING, "{\"m_iScore\":12}", false));
        // The record is filled from the text passed in although LoadData answered false. For a
        // database record, false therefore does not mean that loading failed.
        Assert.Equal(12, SaveUserData.GetUserData<Ranking>(E_USER_DATA.DATA_RANKING)!.m_iScore);
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, a field of the wrong type, an array in place of
    /// an object, and a bare null. Each leads to default goods while the stored text is kept under
    /// a second key.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("{\"m_iGameMoney\":\"lots\"}")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    public void A_stored_record_that_cannot_be_read_is_kept_aside_and_the_player_starts_it_fresh(string stored)
    {
        using var w = new PlayerDataWorld();
        PlayerPrefs.SetString("DATA_GOODS", stored);
        // A readable neighbour, to show that one bad record does not stop the others from loading.
        PlayerPrefs.SetString("DATA_LEVEL", "{\"m_iLevel\":6,\"m_iLevelExp\":3}");
        using var log = new LogCapture();

        w.Common.CreateAndLoadUserData();

        Assert.Equal(500, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);
        Assert.Equal(6, SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)!.m_iLevel);
        Assert.Equal(stored, PlayerPrefs.GetString("DATA_GOODS" + CommonData.UNREADABLE_SUFFIX));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Line.Contains("DATA_GOODS"));

        // A second unreadable copy does not replace the first one kept aside.
        PlayerPrefs.SetString("DATA_GOODS", "{broken again");
        // The aside key is written once. Replacing it would lose the first copy, which may be the
        // one holding the player's real progress.
        w.Common.LoadData(E_USER_DATA.DATA_GOODS, "", false);
        Assert.Equal(stored, PlayerPrefs.GetString("DATA_GOODS" + CommonData.UNREADABLE_SUFFIX));
    }

    /// <summary>
    /// With no device copy the load turns to the cloud, where a number stands in place of the
    /// mission list. LoadData answers false and the text is kept aside in the store it came from.
    /// </summary>
    [Fact]
    public void An_unreadable_cloud_copy_is_kept_aside_in_the_cloud_store()
    {
        using var w = new PlayerDataWorld();
        w.Common.m_eLoginType = (int)E_LOGIN_TYPE.LOGIN;
        w.Common.SetSaveDataType();
        SaveUserData.Init();
        w.Cloud.SetString("DATA_MISSION", "{\"lst_Mission\":7}");
        Assert.False(w.Common.LoadData(E_USER_DATA.DATA_MISSION, "", false));
        Assert.Equal("{\"lst_Mission\":7}", w.Cloud.GetString("DATA_MISSION" + CommonData.UNREADABLE_SUFFIX));
    }

    [Fact]
    public void Goods_items_and_progress_survive_quitting_and_restarting()
    {
        // Too large for a double to hold exactly (beyond 2^53), so a tick count passed through a
        // floating-point number on its way to or from JSON would come back changed.
        const long stamp = 638_712_345_678_901_234L;
        using var w = new PlayerDataWorld();
        w.Common.CreateAndLoadUserData();
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!;
        goods.m_iGameMoney = 1234;
        goods.m_iJewel = 56;
        SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_lRouletTime = stamp;
        SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage = 502003004;
        // Changed on the live inventory entry; saving DATA_ITEM below has to pick it up from
        // there.
        InventoryMgr.Instance.GetInventoryItem(600200003)!.m_iSkinID = 600500001;
        var game = SaveUserData.GetUserData<GameConfig>(E_USER_DATA.DATA_GAMECONPIG)!;
        game.m_iPlaying = true;
        foreach (var key in new[] { E_USER_DATA.DATA_GOODS, E_USER_DATA.DATA_PROFILE, E_USER_DATA.DATA_SINGLE, E_USER_DATA.DATA_ITEM, E_USER_DATA.DATA_GAMECONPIG })
            w.Common.SaveData(key);
        string name = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!.m_sName;

        w.Restart();
        // Proves that the restart emptied memory, so the values checked below come from the
        // stores.
        Assert.Null(SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS));
        w.Common.CreateAndLoadUserData();

        Assert.Equal((1234, 56), (SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iJewel));
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!;
        Assert.Equal((name, stamp), (profile.m_sName, profile.m_lRouletTime));
        Assert.Equal(502003004, SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE)!.m_iFinalStage);
        Assert.Equal(600500001, InventoryMgr.Instance.GetInventoryItem(600200003)!.m_iSkinID);
        // The guest keeps its configuration record in the database after the loading routing.
        Assert.True(SaveUserData.GetUserData<GameConfig>(E_USER_DATA.DATA_GAMECONPIG)!.m_iPlaying);
    }

    [Fact]
    public void A_signed_in_player_gets_the_cloud_copy_back_after_a_restart()
    {
        // Near the top of the long range, where a double could not hold these last digits.
        const long stamp = long.MaxValue - 12345;
        using var w = new PlayerDataWorld();
        w.Common.m_eLoginType = (int)E_LOGIN_TYPE.LOGIN;
        w.Common.CreateAndLoadUserData();
        SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iDailyChargeTime = stamp;
        SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney = 999;
        w.Common.SaveData(E_USER_DATA.DATA_STAMINA);
        w.Common.SaveData(E_USER_DATA.DATA_GOODS);
        // Reset first, because the wait below ends as soon as the state is no longer NONE. A value
        // left from the load would end it before this synchronisation had answered.
        w.Online.m_eSynchroniseState = E_SyncroniseState.NONE;
        w.Common.SaveSynchronise();
        WaitForPosted(() => w.Online.m_eSynchroniseState != E_SyncroniseState.NONE);
        // The wait ends on failure as well, so the outcome needs its own check.
        Assert.Equal(E_SyncroniseState.SUCCESS, w.Online.m_eSynchroniseState);

        // The device copies are lost; the cloud file still holds the records.
        w.Restart(E_LOGIN_TYPE.LOGIN);
        // Without this the device copies could supply the same values and the test would say
        // nothing about the cloud.
        w.Common.DeleteLocalSaveFile();
        w.Common.CreateAndLoadUserData();

        Assert.Equal(stamp, SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!.m_iDailyChargeTime);
        Assert.Equal(999, SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS)!.m_iGameMoney);
    }

    /// <summary>
    /// Seeds plain, LOGIN and APPLE keys, then runs three deletions in turn and checks after each
    /// what is gone and what is left.
    /// </summary>
    [Fact]
    public void Deletions_touch_only_the_keys_of_their_kind()
    {
        using var w = new PlayerDataWorld();
        SaveUserData.Init();
        foreach (var k in new[] { "DATA_PROFILE", "DATA_PROFILE_LOGIN", "DATA_PROFILE_APPLE", "DATA_OPTION", "FIRST_LOGIN", "LOGIN_TYPE" })
            PlayerPrefs.SetString(k, "{}");
        w.Cloud.SetString("DATA_PROFILE", "{}");

        // This call removes the shared DATA_OPTION but leaves the cloud record in place.
        w.Common.DeleteSaveFile(E_LOGIN_TYPE.FACEBOOK, false);
        Assert.True(w.Cloud.HasKey("DATA_PROFILE"));
        Assert.False(PlayerPrefs.HasKey("DATA_OPTION"));

        // Put back because the first deletion removed it; the next call, with true, must keep it.
        PlayerPrefs.SetString("DATA_OPTION", "{}");
        w.Common.DeleteSaveFile(E_LOGIN_TYPE.LOGIN, true);
        Assert.Equal((false, true, true), (PlayerPrefs.HasKey("DATA_PROFILE_LOGIN"), PlayerPrefs.HasKey("DATA_OPTION"), PlayerPrefs.HasKey("DATA_PROFILE_APPLE")));
        Assert.Empty(w.Cloud.Keys);

        // The world is a guest here, so the plain keys go, FIRST_LOGIN and LOGIN_TYPE with them,
        // while the APPLE copy stays.
        w.Common.DeleteLocalSaveFile();
        Assert.Equal((false, false, false, true), (PlayerPrefs.HasKey("DATA_PROFILE"), PlayerPrefs.HasKey("FIRST_LOGIN"), PlayerPrefs.HasKey("LOGIN_TYPE"), PlayerPrefs.HasKey("DATA_PROFILE_APPLE")));
    }

    [Fact]
    public void Routing_resets_the_load_flags_and_the_options_settle_the_language()
    {
        using var w = new PlayerDataWorld();
        // All flags start as true, so those still true after routing are the ones it does not
        // reset. A record whose flag is false counts as not loaded yet.
        w.Online.initDataLoad = Enumerable.Repeat(true, 17).ToArray();
        w.Common.SetSaveDataType(E_LOGIN_TYPE.LOGIN);
        Assert.Equal(new[] { 9, 15 }, Enumerable.Range(0, 17).Where(i => w.Online.initDataLoad[i]));
        w.Common.SetSaveDataType();
        Assert.Equal(new[] { 9 }, Enumerable.Range(0, 17).Where(i => w.Online.initDataLoad[i]));

        w.Common.FIRST_LANGUAGE = LANGUAGE.FRENCH;
        // Language 20 is not accepted, so the first language replaces it and is saved back as 13.
        // The volume of 0 is a real setting and must not be taken for a missing one.
        PlayerPrefs.SetString("DATA_OPTION", "{\"m_fBGMVolume\":0,\"m_iLanguage\":20}");
        w.Common.InitUserData();
        w.Common.InitOption();
        Assert.Equal(LANGUAGE.FRENCH, w.Common.CURR_LANGUAGE);
        Assert.Contains("\"m_iLanguage\":13", PlayerPrefs.GetString("DATA_OPTION"));
        Assert.Equal(0f, SaveUserData.GetUserData<Option>(E_USER_DATA.DATA_OPTION)!.m_fBGMVolume);
    }

    /// <summary>
    /// Covers nothing stored, a readable record, and one with a number where true or false belongs.
    /// The first and last both end with m_iPlaying false.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("{\"m_iPlaying\":true}", true)]
    [InlineData("{\"m_iPlaying\":17}", false)]
    public void A_database_record_gets_defaults_when_nothing_readable_is_stored(string? stored, bool playing)
    {
        using var w = new PlayerDataWorld();
        w.Common.SetSaveType_Guest();
        SaveUserData.Init();
        if (stored != null) w.Database.SetJson("DATA_GAMECONPIG/" + w.Online.DatabaseUserId, stored);
        // Cleared so that the wait below sees this load finish and not an earlier true.
        // LoadFireBaseDB returns before the answer has arrived.
        w.Online.initDataLoad[(int)E_USER_DATA.DATA_GAMECONPIG] = false;

        w.Online.LoadFireBaseDB(E_USER_DATA.DATA_GAMECONPIG);
        WaitForPosted(() => w.Online.initDataLoad[(int)E_USER_DATA.DATA_GAMECONPIG]);

        Assert.Equal(playing, SaveUserData.GetUserData<GameConfig>(E_USER_DATA.DATA_GAMECONPIG)!.m_iPlaying);
        // Just the unreadable record leaves a copy aside, and that copy goes to the device store
        // under a key with _DB in it.
        Assert.Equal(stored == "{\"m_iPlaying\":17}", PlayerPrefs.HasKey("DATA_GAMECONPIG_DB" + CommonData.UNREADABLE_SUFFIX));
    }

    [Fact]
    public void A_stored_name_far_longer_than_the_game_writes_is_cut_and_the_rest_of_the_record_kept()
    {
        using var w = new PlayerDataWorld();
        // 10 * 1024 * 1024 is 10485760, the length the warning below must report.
        string huge = new string('n', 10 * 1024 * 1024);
        PlayerPrefs.SetString("DATA_PROFILE", "{\"m_sName\":\"" + huge + "\",\"m_iMultiPlayCount\":12,\"lst_Record\":[1,2,3,4,5,6,7]}");
        using var log = new LogCapture();

        w.Common.CreateAndLoadUserData();

        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)!;
        // Cut to the longest name the profile popup allows. The fields after the name in the same
        // text must still load, so the record is not treated as unreadable.
        Assert.Equal(new string('n', UIPopup_Profile.MAX_NICKNAME_LENGTH), profile.m_sName);
        Assert.Equal(12, profile.m_iMultiPlayCount);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7 }, profile.lst_Record);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("the player's name of 10485760 characters"));
        // What is written back is what the game itself would write.
        w.Common.SaveData(E_USER_DATA.DATA_PROFILE);
        // The stored text was over 10 million characters; a length under 1000 shows that the
        // shortened name has replaced it.
        Assert.True(PlayerPrefs.GetString("DATA_PROFILE").Length < 1000);
    }
}
