using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>A lane volume that starts or ends the match camera's follow of the main ball.</summary>
public class FollowCamTrigger : Component, ITriggerListener
{
    public enum FollowCamTriggerType { START = 0, END = 1 }

    public FollowCamTriggerType followType = FollowCamTriggerType.START;

    public void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.tag != "Ball") return;
        var ball = other.gameObject.GetComponent<BallObject>() ?? other.gameObject.GetComponentInParent<BallObject>();
        var main = InGameMgr.Instance.ball;
        // Only the main ball: the extra ball and anything else leave the camera alone.
        if (ball == null || main == null || ball.m_iActorID != main.m_iActorID) return;
        if (followType == FollowCamTriggerType.START) MatchCamera.StartFireFollowCam();
        else MatchCamera.EndFireFollowCam();
    }

    public void OnTriggerStay(Collider other) { }
    public void OnTriggerExit(Collider other) { }
}
