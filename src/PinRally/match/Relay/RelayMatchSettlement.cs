using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.Storage;
using PinRally.Platform.Relay;

namespace PinRally;

/// <summary>
/// How a league match cut off mid-way is decided: by the relay it was played on, never by whether this side's
/// own network came back. The relay's welcome names its run (new at every start). When the reconnect gives up
/// with the relay answering, the run it answers as decides at once; when it gives up without an answer, the
/// result is held (in the preferences, so closing the game changes nothing) and the lobby asks the relay until it
/// answers: the same run went on without this side and handed the rival the win, so the match is lost; another
/// run means the relay itself went down and nobody could play on, so the match is no contest and the entry gold
/// comes back. The player is told which, in words.
/// </summary>
public static class RelayMatchSettlement
{
    public const string HOST_KEY = "PVP_HeldRelayHost", PORT_KEY = "PVP_HeldRelayPort", INSTANCE_KEY = "PVP_HeldRelayInstance",
        GOLD_KEY = "PVP_HeldEntryGold", LEAGUE_KEY = "PVP_HeldLeagueIndex", STAGE_KEY = "PVP_HeldStageID";

    /// <summary>"The server stopped: no contest, your [n1] gold entry is back".</summary>
    public const int TEXT_NO_CONTEST = 900009880;

    /// <summary>"You lost the connection: the match counts as lost".</summary>
    public const int TEXT_LOST = 900009881;

    /// <summary>Real seconds between two questions to the relay while a result is held.</summary>
    public const double PROBE_EVERY = 3.0;

    public enum Outcome { Lost, NoContest }

    /// <summary>A match's result waits for its relay to answer.</summary>
    public static bool IsHeld => PlayerPrefs.HasKey(INSTANCE_KEY);

    /// <summary>How the last held or cut-off match was settled in this run (the headless run reports it).</summary>
    public static Outcome? LastOutcome { get; internal set; }

    /// <summary>How the last held match was settled from the lobby in this run.</summary>
    public static Outcome? SettledFromHold { get; internal set; }

    /// <summary>The words the player was last told about a cut-off match.</summary>
    public static string LastTold { get; private set; } = "";

    private static string? s_notice;
    private static Task<string?>? s_probe;
    private static double s_nextProbe;

    /// <summary>The relay's answer decides: the run the match was played on, or another one.</summary>
    public static Outcome Decide(string matchInstance, string answeredInstance) =>
        answeredInstance == matchInstance ? Outcome.Lost : Outcome.NoContest;

    /// <summary>What the player is told of an outcome; the entry gold that comes back with a no contest.</summary>
    public static string Words(Outcome outcome, int entryGold)
    {
        var c = CommonData.Instance;
        return outcome == Outcome.Lost ? c.GetLocalString(TEXT_LOST)
            : c.GetLocalString(TEXT_NO_CONTEST).Replace("[n1]", entryGold.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>
    /// Holds the match whose reconnect gave up unanswered: the relay and run it was played on, the entry gold
    /// paid, and the league match that was pending (which this takes the place of, so it is not counted twice).
    /// </summary>
    public static void Hold(RelayEndpoint relay, string instance, int entryGold)
    {
        // One held match at a time: an older one still unsettled (its relay never heard from since) counts as
        // lost rather than be forgotten, so a second cut never wipes out the first.
        if (IsHeld)
        {
            Log.Warning("RelayMatchSettlement - an older held match was never settled; it counts as lost");
            Settle(Outcome.Lost);
        }
        var pending = SaveUserData.PendingLeagueMatch();
        PlayerPrefs.SetString(HOST_KEY, relay.Host);
        PlayerPrefs.SetInt(PORT_KEY, relay.Port);
        PlayerPrefs.SetString(INSTANCE_KEY, instance);
        PlayerPrefs.SetInt(GOLD_KEY, Math.Max(0, entryGold));
        PlayerPrefs.SetInt(LEAGUE_KEY, pending?.League ?? 0);
        PlayerPrefs.SetInt(STAGE_KEY, pending?.StageID ?? 0);
        SaveUserData.ClearLeaguePointReady();
        PlayerPrefs.Save();
        s_nextProbe = 0;
        Log.Info("RelayMatchSettlement - the match's result is held until its relay answers (run " + instance + ")");
    }

    /// <summary>Settles the held match: a loss counted, or the entry gold given back; the player is told.</summary>
    public static void Settle(Outcome outcome)
    {
        if (!IsHeld) return;
        int gold = PlayerPrefs.GetInt(GOLD_KEY), league = PlayerPrefs.GetInt(LEAGUE_KEY), stage = PlayerPrefs.GetInt(STAGE_KEY);
        using (CommonData.Instance.BeginSaveBatch())
        {
            foreach (string key in new[] { HOST_KEY, PORT_KEY, INSTANCE_KEY, GOLD_KEY, LEAGUE_KEY, STAGE_KEY }) PlayerPrefs.DeleteKey(key);
            PlayerPrefs.Save();
            if (outcome == Outcome.Lost) SaveUserData.CountLeagueLoss(league, stage);
            else if (gold > 0) SaveUserData.AddGold(gold, true);
        }
        if (outcome == Outcome.NoContest) InGameMgr.LastNoContest = true;
        SettledFromHold = outcome;
        Decided(outcome, gold);
    }

    /// <summary>Records an outcome decided now or from a held result, and has the lobby tell the player.</summary>
    internal static void Decided(Outcome outcome, int entryGold)
    {
        LastOutcome = outcome;
        Tell(Words(outcome, entryGold));
    }

    /// <summary>The lobby's greeting tells the player in a notice once it is up.</summary>
    public static void Tell(string words)
    {
        LastTold = words;
        s_notice = words;
        Log.Info("RelayMatchSettlement - told the player: " + words);
    }

    /// <summary>
    /// At lobby load: a league match left pending by a game closed or killed mid-match is a loss, and the player
    /// is told so.
    /// </summary>
    public static void OnLobbyLoad()
    {
        if (SaveUserData.CheckDisconnectLeaguePoint()) Tell(Words(Outcome.Lost, 0));
    }

    /// <summary>
    /// The lobby's step: asks the held match's relay which run it is (one question at a time, every few
    /// seconds, never while the drill keeps this side offline) and settles on the answer; shows what the player
    /// is to be told.
    /// </summary>
    public static void Pump()
    {
        ShowNotice();
        if (!IsHeld) { s_probe = null; return; }
        if (s_probe is { IsCompleted: true } done)
        {
            s_probe = null;
            if (done.IsCompletedSuccessfully && done.Result is { } answered)
                Settle(Decide(PlayerPrefs.GetString(INSTANCE_KEY), answered));
            return;
        }
        double now = NetworkMgr.RealSeconds;
        if (s_probe != null || now < s_nextProbe || (NetworkMgr.Exists && NetworkMgr.Instance.IsOffline)) return;
        s_nextProbe = now + PROBE_EVERY;
        var relay = new RelayEndpoint(PlayerPrefs.GetString(HOST_KEY), PlayerPrefs.GetInt(PORT_KEY));
        s_probe = Task.Run(() => RelayProbe.AskAsync(relay, TimeSpan.FromSeconds(2)));
    }

    private static void ShowNotice()
    {
        if (s_notice == null || !UIMgr.Exists) return;
        var ui = UIMgr.Instance;
        if (ui.GetCurrentUI<UI_Lobby>() == null || ui.PeekCurrentPopup() is UIPopup_Fade) return;
        string words = s_notice;
        s_notice = null;
        if (ui.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton one) return;
        var c = CommonData.Instance;
        one.InitWindow(c.GetLocalString(900000180), words, c.GetLocalString(900000017), () => one.Close(400100015), false);
    }
}
