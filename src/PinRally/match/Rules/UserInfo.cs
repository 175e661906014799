using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One player of a match: the local player, a rival over the relay, or the computer opponent.</summary>
public class UserInfo
{
    public const int MAX_PIN_COUNT = 10;

    public int m_iID;
    public bool m_bIsLocal;
    public string m_sName { get; set; } = "";
    public int m_iAvatarNumber;
    public bool m_bShield;
    public int m_iCurrentFrame;
    public int m_iStrikeCount;
    public List<IngameBallData> lst_BallData = new();
    public IngameBallData? m_stSelectData;
    public List<UserEquip> lst_userEquip = new();
    public int m_iTotalLeagueScore;
    public E_STAGE_TYPE m_eStageType;
    public Dictionary<int, Frame> dic_Frame = new();
    public int m_iMaxFrame = 10;
    public int m_iMaxBallCount = 2;
    /// <summary>Summed item statuses by status id.</summary>
    public Dictionary<int, int> dic_Status = new();

    public int ID => m_iID;
    public int LEAGUE_SCORE => m_iTotalLeagueScore;

    public virtual bool IsAI() => false;

    public virtual bool Initialize(int userId, string userName, List<UserEquip>? equip, int leagueScore)
    {
        m_iID = userId;
        m_sName = userName;
        m_iCurrentFrame = 0;
        m_iStrikeCount = 0;
        m_iTotalLeagueScore = leagueScore;
        var stage = MatchContext.Stage;
        if (stage != null)
        {
            m_iMaxFrame = stage.m_iMaxFrameCount;
            m_iMaxBallCount = stage.m_iBallCount;
        }
        lst_userEquip = equip ?? new List<UserEquip>();
        dic_Frame = new Dictionary<int, Frame>();
        CreateBallData(lst_userEquip);
        FixStrikeBall();
        MatchItems.OnUserInitialized(this);
        return true;
    }

    /// <summary>
    /// A strike-event stage is played with its own ball at its own level and skin: that ball is the only one
    /// offered and held, and the statuses come from it alone, whatever the player owns or wears.
    /// </summary>
    private void FixStrikeBall()
    {
        if (MatchContext.GameMode is not (E_GAME_MODE.STRIKE or E_GAME_MODE.STRIKE_PRACTICE)) return;
        if (CommonData.Instance.m_cEventStageInfo is not { } stage || stage.m_iBallIndex == 0) return;
        var ball = new UserEquip(stage.m_iBallIndex, stage.m_iBallSkin, stage.m_iBallLevel);
        lst_userEquip = new List<UserEquip> { ball };
        lst_BallData = new List<IngameBallData> { stage.GetBallData() };
        m_stSelectData = stage.GetBallData();
        CalculateStatus(ball);
    }

    public void SetStageInfo(E_STAGE_TYPE type, int maxBallCount, int maxFrameCount)
    {
        m_eStageType = type;
        m_iMaxBallCount = maxBallCount;
        m_iMaxFrame = maxFrameCount;
    }

    public void SetUserInfo(bool isLocal) => m_bIsLocal = isLocal;
    public void SetAvatarNumber(int number) => m_iAvatarNumber = number;
    public void SetSelectBallID(IngameBallData? data) => m_stSelectData = data;
    public virtual IngameBallData? GetSelectBall() => m_stSelectData;
    public int GetTotalLeagueScore() => m_iTotalLeagueScore;

    /// <summary>The offered balls: one per equipped ball, in equipment order.</summary>
    public virtual void CreateBallData(List<UserEquip> equip)
    {
        lst_BallData = new List<IngameBallData>();
        foreach (var e in equip)
            if (MatchItems.IsBall(e)) lst_BallData.Add(MatchItems.MakeBallData(e.m_iItemID, e.m_iSkinID, null));
    }

    /// <summary>At most three offered balls, empty slots skipped, each a fresh copy at its source's level.</summary>
    public List<IngameBallData> GetIngameBallData()
    {
        var list = new List<IngameBallData>();
        foreach (var b in lst_BallData)
        {
            if (list.Count >= 3) break;
            if (b.m_iItemID == 0 || b.m_iItemID == IngameBallData.NONE_ITEM_ID) continue;
            list.Add(MatchItems.MakeBallData(b.m_iItemID, b.m_iSkinID, b.m_iLevel));
        }
        return list;
    }

    /// <summary>The thrown ball goes to the back of the offered list.</summary>
    public void ChangeIngameBallIndex()
    {
        if (m_stSelectData == null) return;
        int id = m_stSelectData.GetItemID();
        int at = lst_BallData.FindIndex(b => b.GetItemID() == id);
        if (at >= 0) lst_BallData.RemoveAt(at);
        lst_BallData.Add(m_stSelectData);
    }

    /// <summary>The selected ball first, then every piece of equipment that is not a ball.</summary>
    public List<UserEquip> GetUserSelectBallAndEquip()
    {
        var list = new List<UserEquip>();
        if (m_stSelectData != null)
            list.Add(new UserEquip(m_stSelectData.m_iItemID, m_stSelectData.m_iSkinID, m_stSelectData.m_iLevel));
        foreach (var e in lst_userEquip)
            if (!MatchItems.IsBall(e)) list.Add(e);
        return list;
    }

    public virtual void CalculateStatus() => dic_Status = MatchItems.SumStatus(GetUserSelectBallAndEquip(), true);
    public void CalculateStatus(UserEquip equip) => dic_Status = MatchItems.SumStatus(new List<UserEquip> { equip }, true);

    /// <summary>A status value: summed value, or a rate (x 0.01), by the status row's apply type; 0 when unknown.</summary>
    public float GetStatusValue(int status)
    {
        if (dic_Status == null || !dic_Status.TryGetValue(status, out int sum)) return 0f;
        return MatchItems.ApplyStatus(status, sum);
    }

    /// <summary>The aim limit for a control: shot angle plus angle status, over the selected ball and equipment.</summary>
    public float GetMaxAngle(E_BALL_CONTROL control)
    {
        if (control != E_BALL_CONTROL.STRAIGHT && control != E_BALL_CONTROL.CURVE) return 0f;
        float sum = 0f;
        foreach (var e in GetUserSelectBallAndEquip()) sum += MatchItems.ShotAngle(e, control);
        return sum;
    }

    public UserObjectInfo GetBallInfo()
    {
        var info = new UserObjectInfo();
        if (m_stSelectData == null) return info;
        info.m_iItemID = m_stSelectData.m_iItemID;
        info.m_iObjectID = m_stSelectData.GetObjectID();
        return info;
    }

    public int GetBallObjectID() => GetBallInfo().m_iObjectID;

    /// <summary>The tutorial match's three balls, from the inventory items that stand for them.</summary>
    public List<IngameBallData> GetTutorialBallData() =>
        new[] { 600203003, 600203103, 600202201 }.Select(id => new IngameBallData(InventoryMgr.Instance.GetItem(id))).ToList();

    // ---- frames ----

    public int AddBallStageType() => m_eStageType == E_STAGE_TYPE.NONE ? 1 : 0;

    public int GetBallCount(int frame) => m_iMaxBallCount + (frame == m_iMaxFrame ? AddBallStageType() : 0);

    public void NewFrame()
    {
        m_iCurrentFrame++;
        if (dic_Frame.ContainsKey(m_iCurrentFrame)) return;
        int pins = m_eStageType == E_STAGE_TYPE.NONE ? MAX_PIN_COUNT : (MatchContext.Stage?.GetMaxPinCount() ?? MAX_PIN_COUNT);
        var f = new Frame(m_iCurrentFrame, pins, GetBallCount(m_iCurrentFrame)) { m_iMaxFrameCount = m_iMaxFrame };
        dic_Frame[m_iCurrentFrame] = f;
    }

    public Frame? GetCurrentFrameInfo() => dic_Frame.TryGetValue(m_iCurrentFrame, out var f) ? f : null;
    public Frame? GetFrameInfo(int number) => dic_Frame.TryGetValue(number, out var f) ? f : null;
    public Dictionary<int, Frame> GetAllFrameInfo() => dic_Frame;
    public bool EndFrame() => GetCurrentFrameInfo()?.endState == E_END_STATE.END;
    public bool FinishFrame() => GetFrameInfo(m_iMaxFrame) is { } f && f.endState != E_END_STATE.PLAYING;
    public bool IsMaxFrame() => m_iCurrentFrame >= m_iMaxFrame;
    public void Throw() => GetCurrentFrameInfo()?.BallThrow();

    /// <summary>
    /// Records a roll in the current frame. The local player's and the computer's throws keep a strike streak;
    /// only the local player's own rolls feed their missions and lifetime strike and spare records (the
    /// computer rival's strikes used to tick the player's strike missions).
    /// </summary>
    public void SetScore(int hitPinCount)
    {
        var f = GetCurrentFrameInfo();
        if (f == null) return;
        f.SetHitPin(hitPinCount);
        if (!m_bIsLocal && !IsAI()) return;
        if (m_bIsLocal) MatchItems.OnRoll(f.pinState, hitPinCount);
        if (f.pinState == E_PIN_STATE.STRIKE) m_iStrikeCount++;
        else m_iStrikeCount = 0;
    }

    public int GetPinStateCount(E_PIN_STATE state)
    {
        int n = 0;
        foreach (var f in dic_Frame.Values) if (f.pinState == state) n++;
        return n;
    }

    /// <summary>Frames with no pin left standing (spares count too).</summary>
    public int GetStrikeModeStrikeCount()
    {
        int n = 0;
        foreach (var f in dic_Frame.Values) if (f.m_iPinCount == 0) n++;
        return n;
    }
}
