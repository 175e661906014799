using System.Collections;
using PinRally.Engine.Core;
using PinRally.Platform.Relay;
using PinRally.Server.Relay;

namespace PinRally;

public partial class NetworkMgr
{
    /// <summary>Release builds meet Release players only: every other build searches tier + 100.</summary>
    public static int TierFor(int tier, eBuildType build) => build == eBuildType.Release ? tier : tier + 100;

    private static eBuildType Build => GameApp.Instance?.GetBuildType() ?? eBuildType.Release;

    /// <summary>The "RoomTier" this build searches and creates for a league.</summary>
    public static int MatchTier(int league) => TierFor(league, Build);

    /// <summary>The options of a league room: lobby-visible "RoomTier", two players, no time-to-live until paired.</summary>
    public RelayRoomOptions CreateRoomOptions(int tier) => new()
    {
        MaxPlayers = Math.Max(1, CommonData.Instance.m_iVersusCount),
        IsOpen = true,
        PlayerTtlMs = 0,
        EmptyRoomTtlMs = 0,
        LobbyKeys = [ROOM_TIER],
        Properties = new() { [ROOM_TIER] = TierFor(tier, Build) },
    };

    /// <summary>The master's switch to the match that came while this player was still in the lobby.</summary>
    private SceneID? pendingLoadLevel;

    /// <summary>Hands over (once) a switch to the match that arrived before the loading screen was up.</summary>
    public SceneID? TakePendingLoadLevel()
    {
        var p = pendingLoadLevel;
        pendingLoadLevel = null;
        return p;
    }

    private Task<DirectorySeatAnswer?>? _seating;
    private int _seatingTier;

    /// <summary>
    /// Finds a room of the tier or makes one, in one step, so two searchers meet: on this relay, or, where the
    /// server shares a directory between relays, through one call to it (the seat may be on another relay; the
    /// connection moves there). A directory that gives no seat leaves the search to this relay.
    /// </summary>
    public void JoinRandomRoom(int tier)
    {
        matchingTier = tier;
        pendingLoadLevel = null;
        if (_client == null) return;
        if (_locator is { SharedDirectory: true } locator && _credential.Length > 0 && !RelayTicket.LooksLikeTicket(_credential))
        {
            string token = _credential, version = _gameVersion;
            int tierValue = TierFor(tier, Build);
            _seatingTier = tier;
            _seating = Task.Run(() => locator.TakeSeatAsync(token, version, REGION, tierValue));
            return;
        }
        SearchOnThisRelay(tier);
    }

    internal void SearchOnThisRelay(int tier)
    {
        var expected = new Dictionary<string, object?> { [ROOM_TIER] = TierFor(tier, Build) };
        _client?.JoinRandomOrCreateRoom(expected, CreateRoomOptions(tier));
    }

    /// <summary>Per-frame: takes the directory's seat once its answer is in.</summary>
    private void PumpSeat()
    {
        if (_seating is not { IsCompleted: true } t) return;
        _seating = null;
        if (_client == null) return;
        var seat = t.IsCompletedSuccessfully ? t.Result : null;
        if (seat != null && _client.JoinDirectoryRoom(seat.Relay, seat.Room, seat.Ticket, CreateRoomOptions(_seatingTier))) return;
        Log.Warning("NetworkMgr - the directory gave no seat; searching on this relay");
        SearchOnThisRelay(_seatingTier);
    }

    /// <summary>Run when the relay would not join or create: makes a room of its own.</summary>
    public void CreateRoom(int tier) => _client?.CreateRoom(CreateRoomOptions(tier));

    public void StartCheckRoomPlayer()
    {
        if (coCheckRoomPlayer != null) StopCoroutine(coCheckRoomPlayer);
        coCheckRoomPlayer = StartCoroutine(CoCheckRoomPlayer());
    }

    public IEnumerator CoCheckRoomPlayer()
    {
        isSearchingRival = true;
        while (isSearchingRival && !CheckPlayerRoomReady()) yield return null;
        yield return new WaitForSeconds(1.0f);
        if (isSearchingRival && CheckPlayerRoomReady() && _client is { InRoom: true })
        {
            _client.SetRoomOptions(false, null, null);
            SendScene(SceneMsgID.LOBBY_UI_MATCHING_COMPLETE, null);
        }
        coCheckRoomPlayer = null;
    }

    public void StopSearchingRival() => isSearchingRival = false;

    public bool CheckPlayerRoomReady()
    {
        var room = _client?.Room;
        if (room == null || room.PlayerCount < CommonData.Instance.m_iVersusCount) return false;
        return room.Players.Values.All(p => p.CustomProperties.TryGetValue(PLAYER_ROOM_READY, out var v) && v is true);
    }

    /// <summary>Every joined room: ready, not loaded, and the local equipment published.</summary>
    public void RoomReady()
    {
        SetPlayerCustomProperties(PLAYER_ROOM_READY, true);
        SetPlayerCustomProperties(PLAYER_LOADED_LEVEL, false);
        SetPlayerCustomProperties(PLAYER_LOADED_ENGINE_SCENE, false);
        SetUserInfo();
    }

    public void SetUserInfo()
    {
        var equip = InventoryMgr.Exists ? InventoryMgr.Instance.GetUserEquipList() : new List<UserEquip>();
        int avatar = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE)?.m_iAvatarNumber ?? 0;
        SetPlayerCustomProperties(INGAME_USER_INFO, GetPacket(new PacketUserInfo(equip, SaveUserData.GetTotalTrophyCount(), avatar)));
    }

    public void SetPlayerCustomProperties(string key, object value) =>
        _client?.SetLocalPlayerProperties(new Dictionary<string, object?> { [key] = value });

    public void SetRoomCustomProperties(string key, object value) =>
        _client?.SetRoomProperties(new Dictionary<string, object?> { [key] = value });

    public object? GetRoomCustomProperties(string key) =>
        _client?.Room?.CustomProperties.TryGetValue(key, out var v) == true ? v : null;

    /// <summary>Sets the room's player time-to-live (the master does, 30,000 ms, once paired).</summary>
    public void SetPlayerTtl(int ms) => _client?.SetRoomOptions(null, ms, null);

    public PacketUserInfo? GetUserInfo(string userId)
    {
        var player = _client?.Room?.Players.Values.FirstOrDefault(p => p.UserId == userId);
        if (player == null || !player.CustomProperties.TryGetValue(INGAME_USER_INFO, out var v) || v is not string json) return null;
        var info = ConvertPacket<PacketUserInfo>(json);
        if (info == null) return null;
        // Only equipment the item table knows is taken from a peer.
        int n = Math.Min(info.itemID.Count, Math.Min(info.skinID.Count, info.level.Count));
        for (int i = 0; i < n; i++)
            if (KTableHelper.GetItemTable(info.itemID[i]) == null) { Log.Warning("NetworkMgr - rival equipment names an unknown item"); return null; }
        return info;
    }

    public PacketUserInfo? GetLocalUserInfo() => _client?.LocalPlayer is { } me ? GetUserInfo(me.UserId) : null;

    public PacketUserInfo? GetOtherUserInfo()
    {
        var other = _client?.Room?.Players.Values.FirstOrDefault(p => !p.IsLocal);
        return other != null ? GetUserInfo(other.UserId) : null;
    }

    /// <summary>"Rival": the name shown for a person whose own name is blank.</summary>
    public const int NAMELESS_RIVAL_TEXT = 900011047;

    /// <summary>The human rival from the room, or none.</summary>
    public UserInfo? SetRival_User(int league)
    {
        var room = _client?.Room;
        if (room == null) return null;
        var players = room.Players.Values.ToList();
        int index = players.FindLastIndex(p => !p.IsLocal);
        if (index < 0) return null;
        var rival = players[index];
        var packet = GetUserInfo(rival.UserId);
        if (packet == null) return null;
        var equip = InventoryMgr.Exists
            ? InventoryMgr.Instance.GetUserEquipList(packet.itemID, packet.skinID, packet.level)
            : new List<UserEquip>();
        var user = new UserInfo();
        string nick = SafeNick(rival.NickName).Trim();
        // A person who set no name still has one on the search plate, the match and the result: "Rival".
        if (nick.Length == 0) nick = CommonData.Instance.GetLocalString(NAMELESS_RIVAL_TEXT);
        user.Initialize(index, nick, equip, packet.m_iTotalLeagueScore);
        user.SetAvatarNumber(packet.m_iAvatarNumber);
        curLeagueIndex = league;
        rivalNick = nick;
        return user;
    }

    /// <summary>A peer's name is shown as plain text: colour markup in it is taken apart.</summary>
    public static string SafeNick(string nick)
    {
        var s = nick.Replace("[", "(", StringComparison.Ordinal).Replace("]", ")", StringComparison.Ordinal);
        var chars = s.Where(c => !char.IsControl(c)).ToArray();
        return new string(chars);
    }

    /// <summary>The local player for the match list.</summary>
    public UserInfo SetMyInfo()
    {
        CommonData.Instance.lst_VersusUserInfo ??= new List<UserInfo>();
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        var user = new UserInfo();
        user.Initialize(0, profile?.m_sName ?? "", InventoryMgr.Exists ? InventoryMgr.Instance.GetUserEquipList() : new List<UserEquip>(),
            SaveUserData.GetTotalTrophyCount());
        user.SetAvatarNumber(profile?.m_iAvatarNumber ?? 0);
        user.SetUserInfo(true);
        return user;
    }

    /// <summary>Every relay player reports both loaded flags (an empty list counts as loaded).</summary>
    public bool CheckAllPlayerLoadedLevel()
    {
        var room = _client?.Room;
        if (room == null) return true;
        return room.Players.Values.All(p =>
            p.CustomProperties.TryGetValue(PLAYER_LOADED_LEVEL, out var a) && a is true
            && p.CustomProperties.TryGetValue(PLAYER_LOADED_ENGINE_SCENE, out var b) && b is true);
    }

    /// <summary>Real seconds the load gate waits for the rival's loaded flags.</summary>
    public const float LOAD_GATE_LIMIT = 5.0f;

    /// <summary>
    /// The load gate: the match is built 0.2 s after both players have loaded, or after 5 s with a computer
    /// rival in the missing player's place. The match hands in its rival builder and its start.
    /// </summary>
    public IEnumerator CoCheckAllPlayerLoadedLevel(Func<UserInfo?>? makeAiRival = null, Action? startMatch = null)
    {
        // Real seconds: the rival loads on the wall clock, and a headless run steps its own clock faster.
        double started = RealSeconds;
        while (!CheckAllPlayerLoadedLevel())
        {
            if (RealSeconds - started > LOAD_GATE_LIMIT)
            {
                // The player at this screen stays as made for the match; the computer takes the missing place.
                var local = CommonData.Instance.lst_VersusUserInfo?.FirstOrDefault(u => u.m_bIsLocal) ?? SetMyInfo();
                var ai = makeAiRival?.Invoke();
                var list = new List<UserInfo> { local };
                if (ai != null) list.Add(ai);
                CommonData.Instance.lst_VersusUserInfo = list;
                Log.Info("NetworkMgr - the rival did not load the match, the computer plays");
                Disconnect();
                break;
            }
            yield return null;
        }
        yield return new WaitForSeconds(0.2f);
        startMatch?.Invoke();
        // The computer stepped in and the relay is gone: there is nobody to hear from.
        if (isConnecting) StartHeartbeat();
        coLoadGate = null;
    }

    public void StartLoadGate(Func<UserInfo?>? makeAiRival, Action? startMatch)
    {
        if (coLoadGate != null) StopCoroutine(coLoadGate);
        coLoadGate = StartCoroutine(CoCheckAllPlayerLoadedLevel(makeAiRival, startMatch));
    }

    /// <summary>
    /// On the master: once every player has loaded, "StartTime" = the relay clock, at full precision. Either
    /// loaded flag may be the last to come (the scene's own flag follows the level's a frame later).
    /// </summary>
    public void PlayerPropertiesUpdate(RelayPlayer player, IReadOnlyDictionary<string, object?> changed)
    {
        if (!IsMasterClient || !(changed.ContainsKey(PLAYER_LOADED_LEVEL) || changed.ContainsKey(PLAYER_LOADED_ENGINE_SCENE))
            || !CheckAllPlayerLoadedLevel()) return;
        SetRoomCustomProperties(INGAME_COUNTDOWN_START_TIME, ServerTime);
    }

    public void StartTime(IReadOnlyDictionary<string, object?> changed)
    {
        if (!changed.TryGetValue(INGAME_COUNTDOWN_START_TIME, out var v)) return;
        double? t = v switch { double d => d, float f => f, _ => null };
        if (t is { } time && double.IsFinite(time) && time >= 0) ingameStartTime = time;
        else Log.Warning("NetworkMgr - ignored a StartTime that is not a time");
    }

    /// <summary>Leaves the room as an inactive member; closes it first when alone or with an inactive player.</summary>
    public void LeaveRoom()
    {
        if (!isConnecting || _client?.Room == null) return;
        var room = _client.Room;
        if (room.PlayerCount <= 1 || room.Players.Values.Any(p => p.IsInactive)) _client.SetRoomOptions(false, null, 0);
        _client.LeaveRoom(becomeInactive: true);
    }

    public void SetFinishGame()
    {
        isConnecting = false;
        if (coReconnecting != null) StopCoroutine(coReconnecting);
        if (coCheckOnline != null) StopCoroutine(coCheckOnline);
        if (coCheckRoomPlayer != null) StopCoroutine(coCheckRoomPlayer);
        if (coLoadGate != null) StopCoroutine(coLoadGate);
        coReconnecting = coCheckOnline = coCheckRoomPlayer = coLoadGate = null;
    }
}
