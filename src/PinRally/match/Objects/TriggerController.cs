/*
 * Reacts to objects that enter, leave or hit a lane volume, with triggerType picking the one entry
 * reaction this volume has. Entry mostly updates match state held by InGameMgr: the lane section,
 * which ball is moving, and the gutter state of a ball. Leaving matters only for the mid-lane
 * volume, while a solid hit by a ball clears that ball's isCalcAction whatever the type.
 */
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>A lane volume: ends the ball's curve at the lane end, drops it in the gutter, tracks the lane section.</summary>
public class TriggerController : Component, ITriggerListener, ICollisionListener
{
    public E_MapTriggerType triggerType = E_MapTriggerType.REMOVE_OBJECT;

    private static BallObject? BallOf(Collider other)
    {
        // Looks on the collider's own object first, then up its parents; null when neither has a
        // BallObject.
        var b = other.gameObject.GetComponent<BallObject>() ?? other.gameObject.GetComponentInParent<BallObject>();
        return b;
    }

    /// <summary>
    /// Only the exact name "ItemBall" gives ITEM and everything else gives MAIN, so callers check
    /// the "Ball" tag first.
    /// </summary>
    private static E_BALL_TYPE TypeOf(Collider other) => other.gameObject.name == "ItemBall" ? E_BALL_TYPE.ITEM : E_BALL_TYPE.MAIN;

    public void OnTriggerEnter(Collider other)
    {
        var mgr = InGameMgr.Instance;
        bool isBall = other.gameObject.tag == "Ball";
        switch (triggerType)
        {
            case E_MapTriggerType.REMOVE_OBJECT:
                if (isBall) mgr.SetBallMoving(TypeOf(other), false);
                break;
            case E_MapTriggerType.REMOVE_LANE_END_FX:
                if (isBall && mgr.ball != null) { mgr.ball.EndFire(); mgr.ball.MissCrash(); }
                break;
            case E_MapTriggerType.ARRIVE_LANE_MID:
                if (isBall) mgr.ballPosType = E_BALL_POS_TYPE.MID;
                break;
            case E_MapTriggerType.ARRIVE_LANE_END:
                if (isBall) mgr.ballPosType = E_BALL_POS_TYPE.END;
                break;
            case E_MapTriggerType.GUTTER:
            {
                if (!isBall) break;
                var type = TypeOf(other);
                var b = BallOf(other);
                // A ball with isGutter already set stops here, so entering again does not repeat
                // the message.
                if (b == null || b.isGutter) break;
                b.SetIsGutter();
                mgr.SetBallMoving(type, false);
                // Shown only when neither ball is moving: a main ball dropping in while the item
                // ball still rolls gives no message.
                if (!mgr.isMainBallMoving && !mgr.isItemBallMoving && b.isGutterCheck)
                    MatchScreen.EffectMessage("Common_text_gutter", true);
                break;
            }
            case E_MapTriggerType.GUTTER_DISABLE:
            {
                var b = other.gameObject.name == "ItemBall" ? mgr.itemBall : mgr.ball;
                b?.SetGutterCheck(false);
                break;
            }
        }
    }

    public void OnTriggerStay(Collider other) { }

    public void OnTriggerExit(Collider other)
    {
        if (triggerType == E_MapTriggerType.ARRIVE_LANE_MID && other.gameObject.tag == "Ball")
            InGameMgr.Instance.ballPosType = E_BALL_POS_TYPE.DEFUALT;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (collision.tag != "Ball") return;
        var b = collision.gameObject.GetComponent<BallObject>();
        if (b != null) b.isCalcAction = false;
    }

    public void OnCollisionStay(Collision collision) { }
    public void OnCollisionExit(Collision collision) { }
}
