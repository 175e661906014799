/*
 * Finds a telegram's receiver by id and either hands the telegram over at once or queues it by due
 * time. SendMsg and a delay of zero or less go straight to Discharge, while a positive delay puts
 * the telegram in the queue. Update drains what has come due and looks the receiver up again,
 * because the entity may have been removed while its telegram waited.
 */
using PinRally.Engine.Core;
using TelegramQueue = PinRally.Collections.PriorityQueue<float, PinRally.Telegram>;

namespace PinRally;

/// <summary>A callback offered every delivered telegram with its receiver.</summary>
public delegate void EventCallback(BaseEntity receiver, Telegram telegram);

/// <summary>Delivers telegrams between registered entities, at once or when due (from the per-frame step).</summary>
public class EventMgr : KMonoPersistSingleton<EventMgr>
{
    public const float SEND_MSG_IMMEDIATELY = 0.0f;
    public const int NO_ADDITIONAL_INFO = 0;
    public const int SENDER_ID_IRRELEVANT = -1;

    private readonly TelegramQueue m_PriorityQueue = new(new Collections.MsgComparer());
    private EventCallback? _CallbackFuncs;

    public int DelayedCount => m_PriorityQueue.Count;

    public bool Initialize(Transform? refParent)
    {
        Validate(refParent);
        SetHideFlags(1);
        return true;
    }

    public void Terminate()
    {
        m_PriorityQueue.Clear();
        Release();
    }

    public void AddEventCallback(EventCallback callback) => _CallbackFuncs += callback;
    public void RemoveEventCallback(EventCallback callback) => _CallbackFuncs -= callback;

    /// <summary>
    /// Without a registry the result is null, the same as for an unknown id.
    /// </summary>
    private static BaseEntity? Find(int receiver) => EntityMgr.Exists ? EntityMgr.Instance.GetEntityFromID(receiver) : null;

    public void SendMsg(int sender, int receiver, uint msg, object? obj)
    {
        var target = Find(receiver);
        if (target == null)
        {
            Log.Info("EventMgr - SendMessage() receiver ID : " + receiver + "Don't find!!");
            return;
        }
        Discharge(target, new Telegram(Time.time, sender, receiver, msg, obj));
    }

    public void SendDelayedMsg(float fDelay, int sender, int receiver, uint msg, object? obj)
    {
        var target = Find(receiver);
        if (target == null)
        {
            Log.Info("EventMgr - SendMessage() receiver ID : " + receiver + "Don't find!!");
            return;
        }
        if (fDelay <= 0f)
        {
            Discharge(target, new Telegram(Time.time, sender, receiver, msg, obj));
            return;
        }
        // Queue key and DispatchTime share this absolute time: a delay of 2 sent at 10 is due at
        // 12.
        float due = Time.time + fDelay;
        m_PriorityQueue.Enqueue(due, new Telegram(due, sender, receiver, msg, obj));
    }

    public void Discharge(BaseEntity refReceiver, Telegram msg)
    {
        if (!refReceiver.HandleMessage(ref msg)) Log.Info("Msg (" + msg.Msg + ") not handled");
    }

    public void DispatchDelayedMessages()
    {
        if (m_PriorityQueue.IsEmpty) return;
        float now = Time.time;
        while (!m_PriorityQueue.IsEmpty)
        {
            var head = m_PriorityQueue.Peek().Value;
            // The comparison is strict, so a telegram due at 12 stays queued at exactly 12 and
            // goes out on the first call after it.
            if (!(head.DispatchTime > 0f && head.DispatchTime < now)) break;
            var receiver = Find(head.Receiver);
            // Taken out before delivery, so a handler that queues or clears messages meets a queue
            // without this telegram. If the receiver is gone, the telegram is dropped without a
            // log line.
            m_PriorityQueue.Dequeue();
            if (receiver != null) Discharge(receiver, head);
        }
    }

    public void ClearDelayedMessage() => m_PriorityQueue.Clear();

    public override void Update() => DispatchDelayedMessages();
}
