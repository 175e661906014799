namespace PinRally;

/// <summary>
/// What the lobby's screens hand to the next match and read back from the last one: the stage in play, the
/// game mode, the local player and the versus players, kept where the match reads them.
/// </summary>
public static class LobbyPlay
{
    public static StageInfo? Stage
    {
        get => MatchContext.Stage;
        set => MatchContext.Stage = value;
    }

    public static E_GAME_MODE GameMode
    {
        get => MatchContext.GameMode;
        set => MatchContext.GameMode = value;
    }

    /// <summary>The two players of a league match: the local player first, then the rival.</summary>
    public static List<UserInfo> VersusUsers => MatchContext.VersusUsers;

    /// <summary>The computer's logic plays the player's side of the matches started from the lobby ("--auto").</summary>
    public static bool AutoPlay { get; set; }

    /// <summary>The versus tutorial match is running.</summary>
    public static bool TutorialMulti => CommonData.Instance.m_bTutorialMulti;

    /// <summary>Sets the stage of the next match and the mode it is played in; the local player comes from the live records.</summary>
    public static void SetStage(StageInfo stage, E_GAME_MODE mode)
    {
        Stage = stage;
        GameMode = mode;
        MatchContext.LocalPlayerFactory = MakeLocalPlayer;
    }

    /// <summary>Sets the strike event stage of the next match (STRIKE, or STRIKE_PRACTICE for an advert run).</summary>
    public static void SetEventStage(EventInfo info, EventStageInfo stage, E_GAME_MODE mode)
    {
        var common = CommonData.Instance;
        common.m_cEventInfo = info;
        common.m_cEventStageInfo = stage;
        GameMode = mode;
        MatchContext.LocalPlayerFactory = MakeLocalPlayer;
    }

    /// <summary>The player as the records stand now: the profile's name and avatar, the equipped balls and gear.</summary>
    public static UserInfo MakeLocalPlayer()
    {
        var profile = SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE);
        string name = profile?.m_sName is { Length: > 0 } n ? n : "Player";
        var equip = new List<UserEquip>();
        var rec = SaveUserData.GetUserData<Equip>(E_USER_DATA.DATA_EQUIP);
        if (rec != null)
        {
            foreach (int id in rec.GetBall_ID().Concat(rec.GetList_EquipID()).Distinct())
                if (id != 0 && id != Equip.NO_ITEM && KTableHelper.GetItemTable(id) != null)
                    equip.Add(new UserEquip(id, InventoryMgr.Instance.GetSkinID(id), Math.Max(1, InventoryMgr.Instance.GetItem(id)?.m_iLevel ?? 1)));
        }
        if (!equip.Any(MatchItems.IsBall)) equip.AddRange(DirectStageLaunch.StarterEquipment());
        UserInfo u;
        if (AutoPlay && Stage != null)
        {
            u = DirectStageLaunch.MakeLocal(true, name, equip, Stage);
            u.m_iTotalLeagueScore = SaveUserData.GetTotalTrophyCount();
        }
        else
        {
            u = new UserInfo();
            u.Initialize(0, name, equip, SaveUserData.GetTotalTrophyCount());
        }
        u.m_iAvatarNumber = profile?.m_iAvatarNumber ?? 0;
        u.SetUserInfo(true);
        return u;
    }
}
