using System.Runtime;

namespace PinRally.Server.Hosting;

/// <summary>
/// Gives memory back to the machine once a crowd of connections has gone: the collector keeps what it grew for
/// the peak until something makes it collect, and an idle server allocates too little for that, so when the
/// open connections fall to a quarter of their peak (a peak of at least <see cref="MinPeak"/>) one full,
/// compacting collection returns the free space. Only for the stand-alone server: a game hosting the server
/// keeps its own frame pacing.
/// </summary>
public sealed class MemoryTrim : IDisposable
{
    public const int MinPeak = 64;
    private static readonly TimeSpan Every = TimeSpan.FromSeconds(2);

    private readonly Func<int> _open;
    private readonly Timer _timer;
    private int _peak;

    public MemoryTrim(Func<int> openConnections)
    {
        _open = openConnections;
        _timer = new Timer(_ => Check(), null, Every, Every);
    }

    /// <summary>How many times memory was given back.</summary>
    public int Trims { get; private set; }

    private void Check()
    {
        int open = _open();
        if (open > _peak) { _peak = open; return; }
        if (_peak < MinPeak || open > _peak / 4) return;
        _peak = open;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Trims++;
    }

    public void Dispose() => _timer.Dispose();
}
