using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The rules of a match: the players in turn order, whose turn it is, and what happens after every throw.
/// Frames live with the players; scores are built on demand with the ten-pin bonus rolls.
/// </summary>
public class BowlingRule
{
    public E_STAGE_CLEAR_TYPE m_eStageClearType = E_STAGE_CLEAR_TYPE.CLEAR;
    public StageInfo? m_cStageInfo;
    public int m_iUserCount;
    public int m_iCurrentUserIndex;
    public int m_iMaxBallCount;
    public int m_iMaxFrameCount;
    public int m_iCurrentRemovePinCount;
    public int m_myTurnIndex;
    public Dictionary<int, UserInfo> dic_User = new();

    /// <summary>Random source of the match (the first thrower of a versus match against the computer).</summary>
    public Random m_cRandom = Random.Shared;

    public E_STAGE_CLEAR_TYPE CLEAR_TYPE => m_eStageClearType;

    public virtual bool Initialize(List<UserInfo> users, int maxBallCount, int maxFrameCount)
    {
        m_cStageInfo = MatchContext.Stage;
        m_iMaxBallCount = maxBallCount;
        m_iMaxFrameCount = maxFrameCount;
        m_iUserCount = users.Count;
        dic_User = new Dictionary<int, UserInfo>();
        for (int i = 0; i < users.Count; i++) dic_User[i] = users[i];
        m_iCurrentUserIndex = 0;
        // Over the relay the first of the nickname order opens on both screens.
        if (MatchContext.GameMode == E_GAME_MODE.VERSUS && users.Any(u => u is UserInfo_AI) && !MatchRelay.IsConnecting)
        {
            // 34 chances in 101 that the second player opens.
            int r = m_cRandom.Next(0, 101);
            if (r > 66) m_iCurrentUserIndex = 1;
        }
        return true;
    }

    public virtual void Destroy() => dic_User.Clear();

    protected bool IsVersus => MatchContext.GameMode == E_GAME_MODE.VERSUS;

    public virtual E_GAME_STATE GetNextState()
    {
        if (FinishGame()) return E_GAME_STATE.FINISH_GAME;
        var user = GetCurrentUserInfo();
        if (user == null) return E_GAME_STATE.FINISH_GAME;
        if (user.EndFrame()) return E_GAME_STATE.NEXT_UESR;
        var f = user.GetCurrentFrameInfo();
        if (f == null) return E_GAME_STATE.CREATE_FRAME;
        int b = f.GetBallCount(), m = f.m_iMaxBallCount, s = f.GetFrameScore();
        if (!f.IsLastFrame)
        {
            if (b >= 1 && f.m_iPinCount > 0) return b < m ? E_GAME_STATE.RESET_FRAME : E_GAME_STATE.NEW_FRAME;
            return E_GAME_STATE.NEW_FRAME;
        }
        if (b < 1) return E_GAME_STATE.FINISH_GAME;
        if (s == 0 && b != m) return E_GAME_STATE.RESET_FRAME;
        if (s % 10 != 0)
        {
            if (b != 1 || s > 9) return E_GAME_STATE.RESET_FRAME;
            return IsVersus ? E_GAME_STATE.FINISH_GAME : E_GAME_STATE.RESET_FRAME;
        }
        // The rack was cleared by a strike or a spare. In a plain game the fill balls get a fresh rack in every
        // mode; throwing them at the emptied deck would waste the bonus balls.
        if (IsVersus || user.m_eStageType == E_STAGE_TYPE.NONE) return E_GAME_STATE.NEW_FRAME;
        return b == m ? E_GAME_STATE.NEW_FRAME : E_GAME_STATE.RESET_FRAME;
    }

    public virtual void NextUserFrame()
    {
        m_iCurrentUserIndex = GetNextUserIndex();
        GetCurrentUserInfo()?.NewFrame();
    }

    public void NewFrame() => GetCurrentUserInfo()?.NewFrame();

    public virtual bool FinishGame()
    {
        foreach (var u in dic_User.Values)
            if (!u.FinishFrame()) return false;
        return true;
    }

    public virtual void BowlingThrow() => GetCurrentUserInfo()?.Throw();

    public void SetDownPins(List<int> pins)
    {
        var f = GetCurrentUserInfo()?.GetCurrentFrameInfo();
        f?.SetDownPins(pins);
        SetScore(pins.Count);
    }

    public void SetScore(int hitPin) => GetCurrentUserInfo()?.SetScore(hitPin);

    /// <summary>One score per frame, each with the bonus rolls that later frames give it so far.</summary>
    public List<FrameScore> GetUserScore(UserInfo user)
    {
        var list = new List<FrameScore>();
        int n = user.dic_Frame.Count;
        for (int f = 1; f <= n; f++)
        {
            if (!user.dic_Frame.TryGetValue(f, out var frame)) continue;
            var fs = new FrameScore(frame);
            if (user.dic_Frame.TryGetValue(f + 1, out var next)) fs.m_iBonusScore += GetBonusScore(next, fs);
            if (user.dic_Frame.TryGetValue(f + 2, out var next2)) fs.m_iBonusScore += GetBonusScore(next2, fs);
            fs.GetTotalScore();
            list.Add(fs);
        }
        return list;
    }

    public Dictionary<int, List<FrameScore>> GetAllUserScore()
    {
        var map = new Dictionary<int, List<FrameScore>>();
        foreach (var (i, u) in dic_User) map[i] = GetUserScore(u);
        return map;
    }

    public int GetBonusScore(Frame frame, FrameScore score)
    {
        int bonus = 0;
        foreach (int roll in frame.lst_Score)
        {
            if (score.m_iBonusCount <= 0) break;
            bonus += roll;
            score.m_iBonusCount--;
        }
        return bonus;
    }

    public static int GetTotal(List<FrameScore> scores)
    {
        int sum = 0;
        foreach (var s in scores) sum += s.GetTotalScore();
        return sum;
    }

    public int GetCurrentTotalScore()
    {
        var u = GetCurrentUserInfo();
        return u == null ? 0 : GetTotal(GetUserScore(u));
    }

    /// <summary>What to show after a throw: the strike streak (2 strike, 3 double, 4 turkey...) or the frame's state.</summary>
    public int GetCurrentUserPinState()
    {
        var u = GetCurrentUserInfo();
        var f = u?.GetCurrentFrameInfo();
        if (u == null || f == null) return 0;
        if (u.m_iStrikeCount > 0) return u.m_iStrikeCount + 1;
        return (int)f.pinState;
    }

    public UserInfo? GetCurrentUserInfo() => dic_User.TryGetValue(m_iCurrentUserIndex, out var u) ? u : null;
    public List<UserInfo> GetUserInfo() => dic_User.OrderBy(p => p.Key).Select(p => p.Value).ToList();
    public UserInfo? GetUserInfo(int index) => dic_User.TryGetValue(index, out var u) ? u : null;
    public UserInfo? GetUserInfo(bool isLocal) => GetUserInfo().FirstOrDefault(u => u.m_bIsLocal == isLocal);

    public bool IsMyTurn() => m_myTurnIndex == m_iCurrentUserIndex;
    public bool IsAI() => GetCurrentUserInfo() is UserInfo_AI;
    public int GetCurrentUserIndex() => m_iCurrentUserIndex;
    public int GetNextUserIndex() => m_iCurrentUserIndex + 1 >= m_iUserCount ? 0 : m_iCurrentUserIndex + 1;

    public E_STAGE_CLEAR_TYPE GetClearType(E_GAME_MODE mode) => mode switch
    {
        E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE => GetStrikeModeWin(),
        E_GAME_MODE.VERSUS => GetVersusWin(),
        _ => m_eStageClearType,
    };

    /// <summary>The local player's total against the best rival total.</summary>
    public E_STAGE_CLEAR_TYPE GetVersusWin()
    {
        var local = GetUserInfo(true);
        if (local == null) return E_STAGE_CLEAR_TYPE.FAIL;
        int mine = GetTotal(GetUserScore(local));
        int best = int.MinValue;
        foreach (var u in dic_User.Values)
            if (u != local) best = Math.Max(best, GetTotal(GetUserScore(u)));
        if (best == int.MinValue || mine > best) return E_STAGE_CLEAR_TYPE.CLEAR;
        return mine < best ? E_STAGE_CLEAR_TYPE.FAIL : E_STAGE_CLEAR_TYPE.DRAW;
    }

    /// <summary>
    /// A strike stage is won when the player cleared as many racks as the stage asks for (at least one);
    /// a single lucky strike short of the target is still a fail.
    /// </summary>
    public E_STAGE_CLEAR_TYPE GetStrikeModeWin()
    {
        var u = GetCurrentUserInfo();
        if (u == null) return E_STAGE_CLEAR_TYPE.FAIL;
        int need = Math.Max(1, m_cStageInfo?.m_iClearCondition ?? 1);
        return u.GetStrikeModeStrikeCount() >= need ? E_STAGE_CLEAR_TYPE.CLEAR : E_STAGE_CLEAR_TYPE.FAIL;
    }

    /// <summary>Tells the rival's device the pins this throw knocked down (only with the relay up).</summary>
    public void PacketScore(List<int> pins) => MatchRelay.SendScore(pins);

    /// <summary>Hands the turn to the rival's device; false when there is no relay to hand it over.</summary>
    public bool ChangeTurn()
    {
        if (!IsVersus) return false;
        return MatchRelay.SendChangeTurn(GetNextUserIndex());
    }

    // ---- objective queries ----

    /// <summary>Ids of every stage pin with that objective state.</summary>
    public List<int> GetPin(E_OBJECT_STATE state)
    {
        var list = new List<int>();
        var groups = m_cStageInfo?.lst_PinInfo;
        if (groups == null) return list;
        for (int g = 0; g < groups.Count; g++)
        {
            var infos = groups[g];
            if (infos == null) continue;
            for (int i = 0; i < infos.Count; i++)
                if (infos[i].m_eObjectState == state) list.Add(g * 1000 + i);
        }
        return list;
    }

    public int GetSamePinCount(List<int> a, List<int> b)
    {
        int n = 0;
        foreach (int id in a) if (b.Contains(id)) n++;
        return n;
    }

    public int Hit_RemoveTargetCount()
    {
        var f = GetCurrentUserInfo()?.GetCurrentFrameInfo();
        if (f == null) { m_iCurrentRemovePinCount = 0; return 0; }
        m_iCurrentRemovePinCount = GetSamePinCount(GetPin(E_OBJECT_STATE.REMOVE_TARGET), f.lst_downPinIndex);
        return m_iCurrentRemovePinCount;
    }

    public int Hit_DontTouchPinCount()
    {
        var f = GetCurrentUserInfo()?.GetCurrentFrameInfo();
        if (f == null) return 0;
        return GetSamePinCount(GetPin(E_OBJECT_STATE.DONT_HIT_TARGET), f.lst_downPinIndex);
    }

    public virtual int Pin_Down_Count_Total()
    {
        var u = GetCurrentUserInfo();
        if (u == null) return 0;
        int n = 0;
        foreach (var f in u.dic_Frame.Values) n += f.lst_downPinIndex.Count;
        return n;
    }

    public int DownPinCount() => GetCurrentUserInfo()?.GetCurrentFrameInfo()?.GetFrameScore() ?? 0;
}
