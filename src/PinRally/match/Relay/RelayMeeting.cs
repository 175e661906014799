using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Taking the other player of a relay room as the league rival, the one way both searches do it (the lobby's
/// matching pop-up and a directly started league stage): the rival's details from its published info, the
/// room closed to other searchers, its players' time-to-live set by the master, both screens agreeing on the
/// throwing order, and the versus players set up in that order for the match.
/// </summary>
public static class RelayMeeting
{
    /// <summary>Milliseconds a paired player keeps its place in the room after a drop.</summary>
    public const int PAIRED_PLAYER_TTL_MS = 30_000;

    /// <summary>The relay actor number of the rival taken last (-1 when none).</summary>
    public static int RivalActor { get; private set; } = -1;

    /// <summary>
    /// Takes the room's other player as the rival of league <paramref name="league"/> and sets the match up
    /// against it; none (and nothing changed) when the room cannot give a usable rival.
    /// </summary>
    public static UserInfo? TakeHumanRival(NetworkMgr net, int league, UserInfo local)
    {
        var client = net.Client;
        var room = client?.Room;
        var me = client?.LocalPlayer;
        if (!net.isConnecting || room == null || me == null) return null;
        var others = room.Players.Values.Where(p => !p.IsLocal).ToList();
        if (others.Count != 1 || others[0].IsInactive) return null;
        var rival = net.SetRival_User(league);
        if (rival == null) return null;
        var order = InGameMgr.OrderRelayPlayers(room.Players.Values.Select(p => (p.ActorNumber, p.UserId, p.NickName)));
        int myIndex = order.FindIndex(p => p.Actor == me.ActorNumber);
        if (myIndex < 0) return null;
        // A rival that published no ball of ours still throws: it gets the starter balls on this screen.
        if (!rival.lst_userEquip.Any(MatchItems.IsBall))
        {
            int avatar = rival.m_iAvatarNumber;
            rival.Initialize(rival.m_iID, rival.m_sName, DirectStageLaunch.StarterEquipment(), rival.m_iTotalLeagueScore);
            rival.SetAvatarNumber(avatar);
        }
        rival.SetUserInfo(false);
        net.StopSearchingRival();
        client!.SetRoomOptions(false, null, null);
        if (net.IsMasterClient) net.SetPlayerTtl(PAIRED_PLAYER_TTL_MS);
        local.SetUserInfo(true);
        var list = new List<UserInfo> { local, rival };
        if (myIndex == 1) list.Reverse();
        MatchContext.VersusUsers = list;
        RivalActor = others[0].ActorNumber;
        InGameMgr.Instance.BeginRelayMatch(myIndex, order.Select(p => p.Actor).ToList());
        return rival;
    }

    /// <summary>The rival taken is still in the room with this player, connected.</summary>
    public static bool IsRivalPresent(NetworkMgr net)
    {
        var room = net.Client?.Room;
        return net.isConnecting && RivalActor >= 0 && room != null
            && room.Players.TryGetValue(RivalActor, out var p) && !p.IsInactive;
    }

    /// <summary>
    /// The human rival is gone before the match began: the relay is let go and a computer rival of the league
    /// takes its place in the versus players. Returns the computer rival (none without a stage).
    /// </summary>
    public static UserInfo? ComputerInPlaceOfRival(string why)
    {
        Log.Info("RelayMeeting - playing the computer: " + why);
        RivalActor = -1;
        if (InGameMgr.Exists) InGameMgr.Instance.EndRelayMatch();
        if (NetworkMgr.Exists)
        {
            var net = NetworkMgr.Instance;
            net.StopSearchingRival();
            net.LeaveRoom();
            net.Disconnect();
        }
        var stage = MatchContext.Stage;
        var users = MatchContext.VersusUsers;
        var local = users.FirstOrDefault(u => u.m_bIsLocal) ?? MatchContext.MakeLocalPlayer();
        // The computer keeps the name the matching screen showed, so the rival doesn't change name on the way in.
        string? shown = users.FirstOrDefault(u => !u.m_bIsLocal)?.m_sName;
        var ai = stage != null ? DirectStageLaunch.MakeRival(stage, shown) : null;
        var list = new List<UserInfo> { local };
        if (ai != null)
        {
            ai.SetUserInfo(false);
            list.Add(ai);
        }
        MatchContext.VersusUsers = list;
        return ai;
    }

    /// <summary>A versus match about to be built off the relay whose rival is a person: that person cannot play here.</summary>
    public static bool NeedsComputerRival(IEnumerable<UserInfo> users) =>
        users.Any(u => !u.m_bIsLocal && u is not UserInfo_AI);

    public static void Forget() => RivalActor = -1;
}
