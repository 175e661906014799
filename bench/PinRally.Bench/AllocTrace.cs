/*
 * Subscribes to the runtime's event source and, while On is set, tallies allocation ticks in Types
 * by type name.
 */
using System.Diagnostics.Tracing;
namespace PinRally.Bench;
/// <summary>Counts the runtime's allocation samples (one about every 100 KB) by type while switched on.</summary>
internal sealed class AllocTrace : EventListener
{
    public readonly Dictionary<string, int> Types = new();
    public volatile bool On;
    protected override void OnEventSourceCreated(EventSource s)
    {
        if (s.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(s, EventLevel.Verbose, (EventKeywords)0x1);
    }
    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Event names can carry a version suffix, as in GCAllocationTick_V4, hence the prefix
        // match.
        if (!On || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick")) return;
        int i = e.PayloadNames!.IndexOf("TypeName");
        string t = i >= 0 ? e.Payload![i]?.ToString() ?? "?" : "?";
        // Several allocating threads may raise events at once; unlocked, counts could be lost.
        lock (Types) Types[t] = Types.GetValueOrDefault(t) + 1;
    }
}
