/*
 * Carries a message code between two entity ids, with an optional extra object and the time by
 * which a queued message is judged due.
 */
using System.Globalization;

namespace PinRally;

/// <summary>A message from one registered entity to another, delivered at once or when due.</summary>
public struct Telegram
{
    public const float SmallestDelay = 0.033f;

    public int Sender;
    public int Receiver;
    public uint Msg;
    public float DispatchTime;
    public object? ExtraInfo;
    public string unique;

    public Telegram(float time, int sender, int receiver, uint msg, object? obj)
    {
        DispatchTime = time;
        Sender = sender;
        Receiver = receiver;
        Msg = msg;
        ExtraInfo = obj;
        unique = "";
    }

    /// <summary>
    /// Times less than 0.033 apart count as equal: 1.00 and 1.02 match when ids and message agree,
    /// 1.00 and 1.05 do not. ExtraInfo is not compared.
    /// </summary>
    public override bool Equals(object? obj) =>
        obj is Telegram t && Math.Abs(DispatchTime - t.DispatchTime) < SmallestDelay &&
        Sender == t.Sender && Receiver == t.Receiver && Msg == t.Msg;

    public override int GetHashCode()
    {
        unique = string.Format(CultureInfo.InvariantCulture, "{0}{1}{2}{3}", DispatchTime, Sender, Receiver, Msg);
        return unique.GetHashCode(StringComparison.Ordinal);
    }
}
