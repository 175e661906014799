using System.Globalization;
using System.Text;
using PinRally.Engine.Core;
using PinRally.Engine.Host;

namespace PinRally;

/// <summary>
/// The "--stage ID" start: loads the player's side and goes straight to the match of that stage. A single
/// stage is played in its own mode, a league stage as a versus match against a computer opponent. With
/// "--auto" the computer's logic plays every side; headless, the frame sheet and the result are printed and the
/// run ends (exit code 0 for a finished match).
/// </summary>
public static class DirectStageLaunch
{
    public const int FIRST_LEAGUE_STAGE = 502100001;
    public const int FIRST_SINGLE_STAGE = 502001001;
    public const int FIRST_STARTER_BALL = 600200001;
    /// <summary>Simulated seconds after which an unfinished headless match counts as a failure.</summary>
    public const float MATCH_TIME_LIMIT = 1800f;
    /// <summary>How long the start waits for the server's guest sign-in before playing on this machine's copies.</summary>
    public static readonly TimeSpan SIGN_IN_LIMIT = TimeSpan.FromSeconds(15);

    /// <summary>Frames of the match instead of the stage's own count (0: the stage's); simulations only.</summary>
    internal static int FrameCountOverride { get; set; }

    /// <summary>Exit code of the run: 0 after a finished match, non-zero when the match could not be played.</summary>
    public static int ExitCode { get; private set; }

    public static bool Requested => GameOptions.Current.StageId != 0;

    /// <summary>Starts the match of the requested stage; false when no stage was asked for.</summary>
    public static bool TryStart(Transform? root)
    {
        var opt = GameOptions.Current;
        if (opt.StageId == 0) return false;
        ExitCode = 0;
        // With a server named, the run is a guest of it as a player's is after the title: the backend takes
        // its records and its ranking row.
        if (GPGSMgr.ResolveBackendAddress() != null)
        {
            GPGSMgr.Instance.InitMgr();
            GPGSMgr.Instance.SignInGuestNow(SIGN_IN_LIMIT);
        }
        if (!Prepare(opt.StageId, opt.Auto, opt.Seed, root))
        {
            Fail("stage " + opt.StageId + " could not be prepared");
            return true;
        }
        // A league stage with a server looks for a human rival first; the computer stays set up for when none comes.
        if (opt.Server != null && MatchContext.GameMode == E_GAME_MODE.VERSUS && MatchContext.Stage is { } league)
        {
            NetworkMgr.Instance.Initialize(root);
            var search = new GameObject("RelayLeagueSearch");
            GameObject.DontDestroyOnLoad(search);
            var s = search.AddComponent<RelayLeagueSearch>();
            s.Tier = league.m_iStageGroupID;
            s.Auto = opt.Auto;
            s.Headless = Application.isHeadless;
            s.LocalName = ReadPlayer().Name;
            if (s.Headless)
            {
                HeadlessRelayPacer.Begin();
                RelayDropDrill.InstallFromEnvironment();
            }
            return true;
        }
        if (!SceneMgr.Instance.SetScene(SceneID.INGAME, true)) { Fail("the match scene could not be entered"); return true; }
        var watcher = new GameObject("DirectStageLaunch");
        GameObject.DontDestroyOnLoad(watcher);
        watcher.AddComponent<MatchWatcher>().Headless = Application.isHeadless;
        return true;
    }

    /// <summary>Sets the stage in play, the mode and the players; the match scene builds the match on entry.</summary>
    public static bool Prepare(int stageId, bool auto, int? seed, Transform? root)
    {
        var stage = new StageInfo();
        if (!stage.Initialize(stageId)) return false;
        if (FrameCountOverride > 0) stage.m_iMaxFrameCount = FrameCountOverride;
        // What the boot loading sets up before a match can be built.
        InGameMgr.Instance.Initialize(root);
        WorldMgr.Instance.Initialize(root);
        CharacterMgr.Instance.Initialize(root);
        EffectMgr.Instance.Initialize(root);
        if (seed is int s) InGameMgr.Instance.Reseed(s);
        CommonData.Instance.CreateAndLoadUserData();
        PreparePlayers(stage, auto);
        return true;
    }

    /// <summary>
    /// Sets the stage in play, its mode and the players from the records already loaded: the local player, and
    /// in a league stage the computer rival as well.
    /// </summary>
    public static void PreparePlayers(StageInfo stage, bool auto)
    {
        MatchContext.Stage = stage;
        MatchContext.GameMode = ModeOf(stage);
        SetEventOf(stage);
        bool league = MatchContext.GameMode == E_GAME_MODE.VERSUS;
        var (name, equip) = ReadPlayer();
        MatchContext.LocalPlayerFactory = () => MakeLocal(auto, name, equip, stage);
        MatchContext.VersusUsers = new List<UserInfo>();
        if (league)
        {
            MatchContext.VersusUsers.Add(MakeLocal(auto, name, equip, stage));
            MatchContext.VersusUsers.Add(MakeRival(stage));
        }
    }

    /// <summary>
    /// A strike stage is played as the event stage that names it, with that stage's fixed ball, and its result
    /// goes to that event; a strike stage no event names is played as a plain strike match.
    /// </summary>
    private static void SetEventOf(StageInfo stage)
    {
        var common = CommonData.Instance;
        common.m_cEventInfo = null;
        common.m_cEventStageInfo = null;
        if (MatchContext.GameMode != E_GAME_MODE.STRIKE) return;
        var events = KDataTableMgr.Instance.FindEx<KEventModeInfoTable>();
        if (events == null) return;
        foreach (var row in events.Rows)
        {
            var info = new EventInfo(row);
            var at = info.GetEventStageInfo().FirstOrDefault(e => e.m_iStageIndex == stage.m_iStageID);
            if (at == null) continue;
            // The stage already set up for this run (its frame count may be overridden) is the one played.
            at.m_cStageInfo = stage;
            common.m_cEventInfo = info;
            common.m_cEventStageInfo = at;
            return;
        }
    }

    /// <summary>A league stage is a versus match, a strike-event stage a strike match, any other stage its own objective.</summary>
    public static E_GAME_MODE ModeOf(StageInfo stage) => stage.m_ePlayType switch
    {
        E_PLAY_TYPE.PVP => E_GAME_MODE.VERSUS,
        E_PLAY_TYPE.NONE when stage.m_eStageType == E_STAGE_TYPE.STRIKE => E_GAME_MODE.STRIKE,
        _ => E_GAME_MODE.NONE,
    };

    /// <summary>
    /// The player's records, as the boot loading would load them from this device: the name from the profile,
    /// the balls and equipment from the equipment record (the starter balls when nothing usable is equipped).
    /// </summary>
    public static (string Name, List<UserEquip> Equip) LoadPlayer()
    {
        // New-player defaults, then every record from its store, then the inventory.
        CommonData.Instance.CreateAndLoadUserData();
        return ReadPlayer();
    }

    /// <summary>The player's name and equipment from the loaded records (the starter balls when nothing usable is equipped).</summary>
    public static (string Name, List<UserEquip> Equip) ReadPlayer()
    {
        string name = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_sName is { Length: > 0 } n ? n : "Player";
        var equip = new List<UserEquip>();
        var rec = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        if (rec != null)
        {
            foreach (int id in rec.GetBall_ID().Concat(rec.GetList_EquipID()).Distinct())
                if (id != 0 && id != Equip.NO_ITEM && KTableHelper.GetItemTable(id) != null)
                    equip.Add(new UserEquip(id, 0, Math.Max(1, InventoryMgr.Instance.GetItem(id)?.m_iLevel ?? 1)));
        }
        if (!equip.Any(MatchItems.IsBall)) equip.AddRange(StarterEquipment());
        return (name, equip);
    }

    /// <summary>The local player of a match on <paramref name="stage"/>: with <paramref name="auto"/> the computer's logic plays it.</summary>
    internal static UserInfo MakeLocal(bool auto, string name, List<UserEquip> equip, StageInfo stage)
    {
        UserInfo u;
        if (auto)
        {
            var ai = new UserInfo_AI { m_bAutoPlay = true };
            ai.Initialize(0, name, equip, 0);
            var (p, c) = AiLevels(stage);
            ai.InitAIInfo(p, c);
            u = ai;
        }
        else
        {
            u = new UserInfo();
            u.Initialize(0, name, equip, 0);
        }
        u.SetUserInfo(true);
        return u;
    }

    /// <summary>The player's balls: the starter balls of the catalogue.</summary>
    public static List<UserEquip> StarterEquipment()
    {
        var list = new List<UserEquip>();
        for (int id = FIRST_STARTER_BALL; id < FIRST_STARTER_BALL + 6; id++)
            if (KTableHelper.GetItemTable(id) != null) list.Add(new UserEquip(id, 0, 1));
        return list;
    }

    private static AIInfoTable? PickRivalRow(StageInfo stage)
    {
        var table = KDataTableMgr.Instance.FindEx<KAIInfoTable>();
        if (table == null) return null;
        var rows = table.Rows.Where(r => r.m_nLeague == stage.m_iStageGroupID).ToList();
        if (rows.Count == 0) rows = table.Rows.ToList();
        return rows.Count == 0 ? null : rows[InGameMgr.Random.Next(rows.Count)];
    }

    private static (int, int) AiLevels(StageInfo stage)
    {
        var row = PickRivalRow(stage);
        return row == null ? (AI.TUTORIAL_AI_LEVEL + 1, AI.TUTORIAL_AI_LEVEL + 1)
            : (AI.TUTORIAL_AI_LEVEL + row.m_nALLevel_Power, AI.TUTORIAL_AI_LEVEL + row.m_nAILevel_Curve);
    }

    /// <summary>
    /// The computer rival: a random profile of the league with its balls and skill levels. Its name is
    /// <paramref name="givenName"/> when one is given (a person's place taken over keeps the name the player
    /// already saw); otherwise the profile's own, or, for the share of rolls above the system setting, ten
    /// random letters, as a person's would read.
    /// </summary>
    public static UserInfo_AI MakeRival(StageInfo stage, string? givenName = null)
    {
        var row = PickRivalRow(stage);
        var ai = new UserInfo_AI();
        var equip = new List<UserEquip>();
        if (row != null)
            for (int i = 0; i < row.m_nBallID.Length; i++)
                if (row.m_nBallID[i] != 0 && row.m_nBallID[i] != IngameBallData.NONE_ITEM_ID)
                    equip.Add(new UserEquip(row.m_nBallID[i], row.m_nSkinID[i], Math.Max(1, row.m_nBall_Upgrade[i])));
        if (equip.Count == 0) equip = StarterEquipment();
        // The name's roll is not the match's generator: a seeded match plays the same whatever the name.
        string candidate = GameRandom.Range(1, 101) > Util.GetSystemValue(E_SYSTEM.RANDOM_AI_NAME)
            ? CommonData.Instance.GetRandomString(10)
            : row?.m_szName is { Length: > 0 } n ? n : "Rival";
        string name = string.IsNullOrEmpty(givenName) ? candidate : givenName;
        ai.Initialize(row?.m_nindex ?? 0, name, equip, row == null ? 0 : InGameMgr.Random.Next(row.m_nTrophy_Min, Math.Max(row.m_nTrophy_Min, row.m_nTrophy_Max) + 1));
        ai.SetAvatarNumber(row?.m_nAvatarNumber ?? 0);
        ai.InitAIInfo(AI.TUTORIAL_AI_LEVEL + (row?.m_nALLevel_Power ?? 1), AI.TUTORIAL_AI_LEVEL + (row?.m_nAILevel_Curve ?? 1));
        return ai;
    }

    internal static void Fail(string why)
    {
        Log.Error("DirectStageLaunch - " + why);
        Console.Error.WriteLine("match failed: " + why);
        ExitCode = 3;
        Application.Quit();
    }

    internal static void Finished(string sheet)
    {
        Console.WriteLine(sheet);
        ExitCode = 0;
        Application.Quit();
    }

    /// <summary>The frame sheet of every player with the running totals, and the result.</summary>
    public static string FrameSheet(InGameMgr mgr)
    {
        var sb = new StringBuilder();
        var rule = mgr.m_cRule;
        if (rule == null) return "no match";
        var stage = MatchContext.Stage;
        sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "stage {0} ({1}, {2})", stage?.m_iStageID ?? 0, MatchContext.GameMode, stage?.m_eStageType ?? E_STAGE_TYPE.NONE));
        foreach (var u in rule.GetUserInfo())
        {
            var scores = rule.GetUserScore(u);
            var rolls = new StringBuilder();
            var totals = new StringBuilder();
            int run = 0;
            for (int i = 0; i < scores.Count; i++)
            {
                var f = u.GetFrameInfo(i + 1);
                rolls.Append('|').Append(FrameMarks(f)).Append(' ');
                run += scores[i].GetTotalScore();
                totals.Append('|').Append(run.ToString(CultureInfo.InvariantCulture).PadLeft(4));
            }
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-12}{1}|", u.m_sName + (u.m_bIsLocal ? "*" : ""), rolls));
            sb.AppendLine(string.Format(CultureInfo.InvariantCulture, "{0,-12}{1}| total {2}", "", totals, run));
        }
        sb.Append("result ").Append(mgr.LastResult?.ToString() ?? "none");
        return sb.ToString();
    }

    /// <summary>Marks of one frame: X strike, / spare, - nothing, else the pins.</summary>
    public static string FrameMarks(Frame? f)
    {
        if (f == null) return "";
        var sb = new StringBuilder();
        bool freshRack = true;
        int left = 10;
        foreach (int s in f.lst_Score)
        {
            if (freshRack && s == 10) { sb.Append('X'); continue; }
            if (!freshRack && s == left && s > 0) { sb.Append('/'); freshRack = true; left = 10; continue; }
            sb.Append(s == 0 ? '-' : (char)('0' + Math.Min(9, s)));
            if (freshRack) { freshRack = false; left = 10 - s; }
            else { freshRack = true; left = 10; }
        }
        return sb.ToString().PadRight(3);
    }
}
