using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.playerdata;

/// <summary>
/// A fresh run for player-data tests: a new world, temp data folder, file-backed stores in it (device
/// preferences, cloud file, SQLite database) and the given tables. <see cref="Restart"/> drops every object and
/// reopens the same files, as quitting and starting the game again does.
/// </summary>
internal sealed class PlayerDataWorld : IDisposable
{
    private readonly GameTestWorld _world = new(headlessHost: false);
    private readonly PlayerTables _tables;
    private SqliteRealtimeDatabase? _db;

    public PlayerDataWorld(PlayerTables? tables = null)
    {
        _tables = tables ?? new PlayerTables().Defaults().StarterBalls();
        Open();
    }

    public string DataDir => _world.DataDir;
    public string PrefsPath => Path.Combine(DataDir, "prefs.json");
    public string CloudPath => Path.Combine(DataDir, "cloud-store.json");
    public FilePreferenceStore Prefs { get; private set; } = null!;
    public FileCloudKeyValueStore Cloud { get; private set; } = null!;
    public SqliteRealtimeDatabase Database => _db!;
    public CommonData Common => CommonData.Instance;
    public GPGSMgr Online => GPGSMgr.Instance;

    private void Open()
    {
        SceneWorld.Reset();
        MainThreadQueue.Drain();
        _tables.Load();
        Prefs = new FilePreferenceStore(PrefsPath);
        PlayerPrefs.Store = Prefs;
        Cloud = new FileCloudKeyValueStore(CloudPath);
        _db = new SqliteRealtimeDatabase(Path.Combine(DataDir, "realtime.db"));
        SaveUserData.dic_SaveUserData = new Dictionary<E_USER_DATA, Data?>();
        SaveUserData.m_iID = "";
        CommonData.m_iLanguageIndex = 0;
        Online.CloudStore = Cloud;
        Online.Database = _db;
    }

    /// <summary>Writes what the game would write at the end of a frame, then drops everything and opens the files again.</summary>
    public void Restart(E_LOGIN_TYPE loginKind = E_LOGIN_TYPE.NONE)
    {
        Flush();
        _db?.Dispose();
        Open();
        Common.m_eLoginType = (int)loginKind;
    }

    /// <summary>Lets outstanding database work finish, applies posted results and writes the device store.</summary>
    public void Flush()
    {
        _db?.WaitIdle(TimeSpan.FromSeconds(10));
        MainThreadQueue.Drain();
        Prefs.Save();
    }

    public void Dispose()
    {
        _db?.Dispose();
        _world.Dispose();
    }
}
