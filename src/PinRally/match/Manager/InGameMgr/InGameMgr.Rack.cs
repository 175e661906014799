using System.Numerics;
using PinRally.Engine.Core;

namespace PinRally;

public partial class InGameMgr
{
    public const float PIN_HEIGHT = 0.32f;
    public const float TRIANGLE_DX = 0.44566396f;
    public const float TRIANGLE_DZ = 0.31508443f;
    public static readonly Vector3 BALL_START_POSITION = new(0f, 0.175f, 0.6f);

    /// <summary>Places the rack(s) of the stage in play.</summary>
    public void MakePin()
    {
        var stage = Stage;
        if (stage == null || stage.lst_PinInfo == null) return;
        float h = StageTables.GetMapHeight(stage);
        if (stage.m_eStageType == E_STAGE_TYPE.NONE)
        {
            var first = stage.lst_PinInfo.Count > 0 ? stage.lst_PinInfo[0] : null;
            if (first != null) PinBatch(E_PIN_BATCH_SHAPE.TRIANGLE, first, h, 0, 10);
            return;
        }
        int[] groups = stage.m_eBatchPosition switch
        {
            E_PIN_BATCH_POSITION.END => new[] { 0 },
            E_PIN_BATCH_POSITION.MIDDLE => new[] { 1 },
            _ => new[] { 0, 1 },
        };
        foreach (int g in groups)
        {
            if (g >= stage.lst_PinInfo.Count || stage.lst_PinInfo[g] is not { } infos) continue;
            var shape = stage.m_eBatchShape != null && g < stage.m_eBatchShape.Length ? stage.m_eBatchShape[g] : E_PIN_BATCH_SHAPE.TRIANGLE;
            int count = stage.m_iPinCount != null && g < stage.m_iPinCount.Length ? stage.m_iPinCount[g] : 0;
            PinBatch(shape, infos, (1f - 0.5f * g) * h, 1000 * g, count);
        }
    }

    public static int GetPinMaxLine(E_PIN_BATCH_SHAPE shape, int pinCount) => shape switch
    {
        E_PIN_BATCH_SHAPE.TRIANGLE => (int)MathF.Ceiling((pinCount - 6) * 0.25f) + 3,
        E_PIN_BATCH_SHAPE.SQURE => (pinCount - 6) / 4 + 3,
        _ => 0,
    };

    public static PinInfo? GetPinInfo(List<PinInfo> infos, int pinCount, int index)
    {
        if (infos.Count == 0) return null;
        return index < infos.Count ? infos[index] : infos[0];
    }

    /// <summary>Rack positions of one group: triangle rows of 1, 2, 3, 4, 4... or square rows of four.</summary>
    public static List<(int Position, Vector3 Pos)> PinBatchPositions(E_PIN_BATCH_SHAPE shape, List<PinInfo> infos, float distance, int count)
    {
        var list = new List<(int, Vector3)>();
        if (count <= 0) return list;
        int a = GetPinMaxLine(shape, count);
        int b = 0, c = 1, r = 0;
        for (int i = 0; i < count; i++)
        {
            if (shape == E_PIN_BATCH_SHAPE.TRIANGLE && b == c) { r++; c = Math.Min(c + 1, 4); b = 0; }
            else if (shape == E_PIN_BATCH_SHAPE.SQURE && b == 4) { c++; b = 0; }
            var info = GetPinInfo(infos, count, i);
            if (info == null || info.m_iObjectID <= StageInfo.EMPTY_OBJECT_ID) { b++; continue; }
            Vector3 pos;
            if (shape == E_PIN_BATCH_SHAPE.TRIANGLE)
                pos = new Vector3(b * TRIANGLE_DX + (1 - c) * TRIANGLE_DX * 0.5f, PIN_HEIGHT, distance - (a * TRIANGLE_DZ - TRIANGLE_DZ) - 0.25f + (r - 1) * TRIANGLE_DZ);
            else
                pos = new Vector3(b * 0.4f - 0.6f, PIN_HEIGHT, distance - (a * 0.4f - 0.4f) - 0.35f + (c - 1) * 0.4f);
            list.Add((i, pos));
            b++;
        }
        return list;
    }

    public void PinBatch(E_PIN_BATCH_SHAPE shape, List<PinInfo> infos, float distance, int firstId, int count)
    {
        if (shape == E_PIN_BATCH_SHAPE.TRIANGLE) { TRIANGLE_PIN_INTERVAL_X = TRIANGLE_DX; TRIANGLE_PIN_INTERVAL_Z = TRIANGLE_DZ; }
        foreach (var (i, pos) in PinBatchPositions(shape, infos, distance, count))
        {
            int id = firstId + i;
            if (dicPins.ContainsKey(id)) continue;
            var info = GetPinInfo(infos, count, i)!;
            var pin = MatchObjects.CreatePin(info, pos);
            if (pin == null) continue;
            pin.OwnerShipSetting(id, true);
            pin.SetPinInfo(info);
            dicPins[id] = pin;
            SharePin(pin, id, info.m_iObjectID, pos);
        }
    }

    /// <summary>A fresh rack for a new frame.</summary>
    public void NewFrame()
    {
        if (GameMode == E_GAME_MODE.VERSUS)
        {
            // Over the relay the rival's screen racks the rival's pins; here they are copies it streams.
            if (IsMyTurn()) ObjectReset();
            GameReset();
            if (IsWatchingRival)
            {
                TakeEarlyRivalObjects();
                return;
            }
        }
        else
        {
            ObjectReset();
            GameReset();
            SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_UI_UPDATE_PIN_DOWN_RECOVERY, false);
        }
        if (GameMode == E_GAME_MODE.VERSUS && !IsMyTurn() && m_cRule?.IsAI() != true) return;
        MakePin();
    }

    /// <summary>The next ball of the same frame: the standing pins go back to their spots.</summary>
    public void ResetFrame()
    {
        // The rival's next ball: its screen stands its pins again and the copies follow.
        if (IsWatchingRival) return;
        ResetBowlingPin(listDownPinsIndex);
        ResetPin();
        RemoveBall();
        if (MatchRelay.IsConnecting && IsMyTurn()) MatchRelay.SendUIReset();
    }

    /// <summary>Every standing pin of every group (the middle group's ids from 1000 too) back on its spot.</summary>
    public void ResetBowlingPin(List<int> downPins)
    {
        foreach (var (id, pin) in dicPins)
            if (!downPins.Contains(id) && pin.IsAlive && !pin.isReceive) pin.ResetStartPos();
    }

    public void ResetPin()
    {
        foreach (var (id, snap) in dic_NotDownPins)
        {
            if (dicPins.ContainsKey(id)) continue;
            var pin = MatchObjects.CreatePin(snap.m_cPinInfo, snap.m_vPosition);
            if (pin == null) continue;
            pin.OwnerShipSetting(id, true);
            pin.SetPinInfo(snap.m_cPinInfo);
            dicPins[id] = pin;
            SharePin(pin, id, snap.m_cPinInfo.m_iObjectID, snap.m_vPosition);
        }
    }

    /// <summary>A pin judged itself down: it counts for this throw.</summary>
    public void HitPin(int actorId)
    {
        foreach (var (id, pin) in dicPins)
            if (pin.m_iActorID == actorId) { AddRemovePinIndex(id); return; }
    }

    public void AddRemovePinIndex(int id)
    {
        if (!listDownPinsIndex.Contains(id)) listDownPinsIndex.Add(id);
    }

    /// <summary>A pin that fell while the score was showing: kept to be stood again.</summary>
    public void NotDownPins(PinObject pin)
    {
        if (dic_NotDownPins.ContainsKey(pin.index)) return;
        dic_NotDownPins[pin.index] = new ResetPinInfo(pin);
    }

    public void RemoveDownPins()
    {
        foreach (int id in listDownPinsIndex)
        {
            if (!dicPins.TryGetValue(id, out var pin)) continue;
            RemoveMatchObject(pin);
            dicPins.Remove(id);
        }
        listDownPinsIndex.Clear();
    }

    public void RemovePins()
    {
        foreach (var pin in dicPins.Values) RemoveMatchObject(pin);
        dicPins.Clear();
    }

    public void RemovePin(List<int> ids)
    {
        foreach (int id in ids)
            if (dicPins.TryGetValue(id, out var pin)) { RemoveMatchObject(pin); dicPins.Remove(id); }
    }

    public PinObject? GetPin(int actorId) => dicPins.Values.FirstOrDefault(p => p.m_iActorID == actorId);
    public Dictionary<int, PinObject> GetPinInfos() => dicPins;
    /// <summary>Stores a pin under its id; a different pin already there (a copy made again after a rejoin) goes.</summary>
    public void AddPin(int id, PinObject pin)
    {
        if (dicPins.TryGetValue(id, out var old) && !ReferenceEquals(old, pin)) DropReplaced(old);
        dicPins[id] = pin;
    }

    /// <summary>The head-pin spot of the rack (pin 0, else the first group's first pin), for aiming without a key pin.</summary>
    public Vector3 GetHeadPinSpot()
    {
        foreach (int id in new[] { 0, 1000 })
            if (dicPins.TryGetValue(id, out var p) && p.IsAlive) return p.ORIGINALPOSITION;
        return new Vector3(0f, PIN_HEIGHT, m_fMapHeight - 0.25f - 4 * TRIANGLE_DZ);
    }

    // ---- balls ----

    public BallObject? MakeBall(UserObjectInfo info, E_BALL_TYPE type)
    {
        var row = KTableHelper.GetObjectTable(info.m_iObjectID);
        if (row == null) return null;
        info.m_vPos = BALL_START_POSITION;
        info.m_vRot = new Vector3(0f, 180f, 0f);
        info.m_vScale = new Vector3(row.m_fScale);
        var made = MatchObjects.CreateBall(info, type);
        if (made != null)
        {
            // The worn skin's trail when it has one, else the ball's own.
            int skin = GetCurrentUserInfo()?.GetSelectBall()?.m_iSkinID ?? 0;
            bool skinTrail = skin != 0 && skin != Item.NO_ITEM && !string.IsNullOrEmpty(KTableHelper.GetItemTable(skin)?.m_szTrailFxName);
            made.SetTrail(skinTrail ? skin : info.m_iItemID);
            ShareBall(made, info.m_iObjectID, type);
        }
        return made;
    }

    /// <summary>The chosen ball replaces the main ball where it stands.</summary>
    public void SelectBall(IngameBallData data)
    {
        var user = GetCurrentUserInfo();
        if (user == null) return;
        user.SetSelectBallID(data);
        Vector3 keep = Vector3.Zero;
        if (ball != null && ball.IsAlive)
        {
            // A ball still rolling in from behind keeps the spot it was heading for, not where it is now.
            keep = ball.m_bDirection && ball.m_vOriginalPosition != Vector3.Zero ? ball.m_vOriginalPosition : ball.transform.position;
            RemoveBall();
        }
        ball = MakeBall(user.GetBallInfo(), E_BALL_TYPE.MAIN);
        m_cInput?.SetBall(ball);
        if (ball != null)
        {
            if (keep != Vector3.Zero) ball.transform.position = keep;
            m_vOriginalBallScale = ball.transform.localScale;
            // An item used before this ball was chosen still holds: its size, and the second ball beside it.
            if (m_bChangeSize) BallSize(m_vChangeScale.X, m_vChangeScale.X > 1f);
            if (m_bAddBall) AddBall();
            ball.EnterDirection();
        }
        user.CalculateStatus();
        // The aim limit follows the ball in hand.
        m_cInput?.SetMaxAngle(user.GetMaxAngle(m_eControl));
    }

    public void SetOriginalBallSize()
    {
        if (ball != null && ball.IsAlive) m_vOriginalBallScale = ball.transform.localScale;
    }

    public void SetItemBall(BallObject? b)
    {
        if (b != null) b.name = "Item_" + b.name;
        itemBall = b;
        m_cInput?.SetItemBall(b);
    }

    public void RemoveBall()
    {
        if (ball != null) RemoveMatchObject(ball);
        ball = null;
        m_cInput?.SetBall(null);
        RemoveItemBall();
    }

    public void RemoveItemBall()
    {
        if (itemBall != null) RemoveMatchObject(itemBall);
        itemBall = null;
    }

    public void ObjectReset()
    {
        RemoveBall();
        RemovePins();
    }

    public void SetBallMoving(E_BALL_TYPE type, bool moving)
    {
        var b = type == E_BALL_TYPE.ITEM ? itemBall : ball;
        if (type == E_BALL_TYPE.ITEM) isItemBallMoving = moving;
        else isMainBallMoving = moving;
        if (b != null && b.IsAlive) b.isCalcAction = moving;
    }

    public bool GetBallMoving(E_BALL_TYPE type) => type == E_BALL_TYPE.ITEM ? isItemBallMoving : isMainBallMoving;
    public void SetBall(BallObject? b) => ball = b;
    public BallObject? GetBall() => ball;
    public BallObject? GetItemBall() => itemBall;
}
