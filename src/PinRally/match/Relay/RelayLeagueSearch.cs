using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The search for a human rival of a directly started league stage ("--stage" with "--server"): connects to the
/// relay, waits in a room of the league's tier for the search time, and starts the match against the human found,
/// or against the computer rival already set up when nobody came.
/// </summary>
public class RelayLeagueSearch : Component
{
    /// <summary>Seconds a directly started league stage waits for a rival once the relay is asked.</summary>
    public const float SEARCH_TIME = 20f;

    public int Tier;
    public bool Auto;
    public bool Headless;
    public string LocalName = "Player";

    // Real seconds: a headless run steps its clock faster than the wall clock, and the rival is on the wall clock.
    private readonly System.Diagnostics.Stopwatch m_cClock = System.Diagnostics.Stopwatch.StartNew();
    private float m_fTime => (float)m_cClock.Elapsed.TotalSeconds;
    private int m_iStep;

    public override void Update()
    {
        var net = NetworkMgr.Instance;
        switch (m_iStep)
        {
            case 0:
                // The callback's first frame gives the relay identity; the profile's name is the nickname.
                if (string.IsNullOrEmpty(net.UserId)) return;
                net.SetUserInfo(LocalName, net.UserId);
                net.Connect();
                m_iStep = 1;
                return;
            case 1:
                if (net.isConnecting)
                {
                    net.JoinRandomRoom(Tier);
                    m_iStep = 2;
                    return;
                }
                if (!net.IsConnectPending || m_fTime > SEARCH_TIME) GiveUp("no relay");
                return;
            case 2:
                if (!net.isConnecting) { GiveUp("the relay went away"); return; }
                if (net.CheckPlayerRoomReady() && net.GetOtherUserInfo() != null) { Meet(net); return; }
                if (m_fTime > SEARCH_TIME) GiveUp("nobody came");
                return;
        }
    }

    private void Meet(NetworkMgr net)
    {
        var local = MatchContext.VersusUsers.FirstOrDefault(u => u.m_bIsLocal) ?? MatchContext.MakeLocalPlayer();
        var rival = MatchContext.Stage != null ? RelayMeeting.TakeHumanRival(net, Tier, local) : null;
        if (rival == null) { GiveUp("the rival's details did not come"); return; }
        int me = InGameMgr.Instance.RelayMyTurnIndex;
        Log.Info("RelayLeagueSearch - rival found: " + rival.m_sName + ", this player throws " + (me == 0 ? "first" : "second"));
        Enter();
    }

    private void GiveUp(string why)
    {
        Log.Info("RelayLeagueSearch - playing the computer: " + why);
        var net = NetworkMgr.Instance;
        net.StopSearchingRival();
        net.LeaveRoom();
        net.Disconnect();
        Enter();
    }

    private void Enter()
    {
        m_iStep = 3;
        if (!SceneMgr.Instance.SetScene(SceneID.INGAME, true)) DirectStageLaunch.Fail("the match scene could not be entered");
        else
        {
            var watcher = new GameObject("DirectStageLaunch");
            GameObject.DontDestroyOnLoad(watcher);
            watcher.AddComponent<MatchWatcher>().Headless = Headless;
        }
        GameObject.Destroy(gameObject);
    }
}
