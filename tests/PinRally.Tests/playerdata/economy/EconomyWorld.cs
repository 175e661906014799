/*
 * Points the game's static state at test doubles and lets go of it on disposal. The constructor
 * puts the counting store, the hand-moved clock and the tables in place before SaveUserData.Init
 * creates the player. Tests then move Now, work on the live records that Record returns, and read
 * back writes and log lines. Worlds must not overlap, because they share that static state.
 */
using PinRally;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Tests.TestSupport;

namespace PinRally.Tests.playerdata.economy;

/// <summary>
/// A fresh player at new-player defaults on a small table set, with the game clock frozen at a moment the
/// test moves by hand and a preference store that counts record saves.
/// </summary>
internal sealed class EconomyWorld : IDisposable
{
    private readonly GameTestWorld _world;
    private readonly List<(LogLevel Level, string Line)> _lines = new();

    public CountingPreferenceStore Prefs { get; } = new();
    public DateTime Now { get; private set; }

    public EconomyWorld(TableFixture tables, DateTime startUtc)
    {
        _world = new GameTestWorld(headlessHost: false);
        PlayerPrefs.Store = Prefs;
        Now = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        // The lambda reads Now on each call, so Advance and SetNow take effect at once.
        GameClock.Source = () => Now;
        tables.Load();
        MatchContext.Stage = null;
        CommonData.Instance.SetSaveDataType(E_LOGIN_TYPE.GUEST);
        SaveUserData.Init();
        SaveUserData.m_dLastStaminaTime = Now;
        var stamina = SaveUserData.GetUserData<Stamina>(E_USER_DATA.DATA_STAMINA)!;
        stamina.m_lLastTime = Now.Ticks;
        stamina.m_iDailyChargeTime = Now.Ticks;
        CommonData.Instance.m_bIsLevelUp = false;
        CommonData.Instance.m_bLeagueLevelUp = false;
        // Reset after Init, so that writes made while creating the player stay out of a test's
        // counts.
        Prefs.ResetCounts();
        Log.LineWritten += OnLine;
    }

    public void Advance(TimeSpan by) => Now += by;
    public void SetNow(DateTime utc) => Now = DateTime.SpecifyKind(utc, DateTimeKind.Utc);

    public IReadOnlyList<(LogLevel Level, string Line)> Lines => _lines;
    public int Count(LogLevel level, string text) => _lines.Count(l => l.Level == level && l.Line.Contains(text, StringComparison.Ordinal));

    public int Writes(E_USER_DATA kind) => Prefs.WritesOf(kind.ToString());

    public static T Record<T>(E_USER_DATA kind) where T : Data => SaveUserData.GetUserData<T>(kind)!;

    private void OnLine(LogLevel level, string line) { lock (_lines) _lines.Add((level, line)); }

    public void Dispose()
    {
        // The event is static and would otherwise keep this world alive and listening.
        Log.LineWritten -= OnLine;
        GameClock.UseSystemClock();
        KDataTableMgr.ResetInstance();
        _world.Dispose();
    }
}
