using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Physics;

namespace PinRally;

/// <summary>
/// Streams a networked body's pose from its owner and blends the copy toward each received pose over one send
/// interval, timed by the relay's send stamps.
/// </summary>
public class NetworkTransformView : Component
{
    /// <summary>Seconds between the owner's streamed states.</summary>
    public const float SEND_INTERVAL = 0.1f;

    public Rigidbody? r;
    public Vector3 velocity;
    public Vector3 angularVelocity;
    public Vector3 nextPos;
    public Quaternion nextRot = Quaternion.Identity;
    public Vector3 positionAtLastPacket;
    public Quaternion rotationAtLastPacket = Quaternion.Identity;
    public float currentTime;
    public double currentPacketTime;
    public double lastPacketTime;
    public float timeToReachGoal;
    public bool isUpdate;

    private float _sinceSend;

    public override void Start() { r ??= gameObject.GetComponent<Rigidbody>(); }

    public void InitView() => isUpdate = false;

    protected NetworkView? View => gameObject.GetComponent<NetworkView>();

    /// <summary>The values the owner streams: position and rotation.</summary>
    public virtual float[] WriteStream()
    {
        var p = transform.position;
        var q = transform.rotation;
        return [p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W];
    }

    /// <summary>One streamed state from the owner, with the relay's send time.</summary>
    public virtual void ReadStream(float[] values, double serverTime)
    {
        if (values.Length < 7) return;
        nextPos = new Vector3(values[0], values[1], values[2]);
        nextRot = Normalised(new Quaternion(values[3], values[4], values[5], values[6]));
        currentTime = 0f;
        lastPacketTime = currentPacketTime;
        currentPacketTime = serverTime;
        positionAtLastPacket = transform.position;
        rotationAtLastPacket = transform.rotation;
        isUpdate = true;
    }

    protected static Quaternion Normalised(Quaternion q) =>
        q.LengthSquared() > 1e-8f ? Quaternion.Normalize(q) : Quaternion.Identity;

    public override void Update()
    {
        var view = View;
        if (view != null && view.IsMine) { StreamOut(view); return; }
        Follow(Time.deltaTime);
    }

    private void StreamOut(NetworkView view)
    {
        _sinceSend += Time.deltaTime;
        if (_sinceSend < SEND_INTERVAL) return;
        _sinceSend = 0f;
        if (NetworkMgr.Exists && NetworkMgr.Instance.Client is { InRoom: true } client) client.Stream(view.ViewId, WriteStream());
    }

    /// <summary>The copy's per-frame blend toward the last received pose.</summary>
    public virtual void Follow(float dt)
    {
        if (!isUpdate) return;
        timeToReachGoal = (float)(currentPacketTime - lastPacketTime);
        currentTime += dt;
        float t = timeToReachGoal > 0f ? currentTime / timeToReachGoal : 1f;
        transform.position = Vector3.Lerp(positionAtLastPacket, nextPos, Math.Clamp(t, 0f, 1f));
        transform.rotation = Quaternion.Lerp(rotationAtLastPacket, nextRot, Math.Clamp(t, 0f, 1f));
        // A kinematic copy is placed by the stream alone: a velocity on it would move it a second time.
        if (r != null && !r.isKinematic)
        {
            r.velocity = velocity;
            r.angularVelocity = angularVelocity;
        }
    }
}
