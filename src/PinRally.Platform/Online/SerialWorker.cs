using System.Collections.Concurrent;
using PinRally.Engine.Core;

namespace PinRally.Platform.Online;

/// <summary>
/// One background thread that runs queued work in order, so a read queued after a write sees it. The thread
/// ends after a quiet spell and the next piece of work starts another.
/// </summary>
internal sealed class SerialWorker
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly object _lock = new();
    private readonly string _name;
    private Thread? _thread;
    private int _pending;

    public SerialWorker(string name) => _name = name;

    public int Pending => Volatile.Read(ref _pending);

    public void Enqueue(Action work)
    {
        lock (_lock)
        {
            Interlocked.Increment(ref _pending);
            _work.Add(work);
            if (_thread != null) return;
            _thread = new Thread(Run) { IsBackground = true, Name = _name };
            _thread.Start();
        }
    }

    /// <summary>Waits until the queue is empty; false when it is not by then.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Pending > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void Run()
    {
        while (true)
        {
            Action? work;
            lock (_lock)
            {
                if (!_work.TryTake(out work, 0))
                {
                    _thread = null;
                    return;
                }
            }
            try { work(); }
            catch (Exception ex) { Log.Error($"{_name} - {ex.GetType().Name}: {ex.Message}"); }
            finally { Interlocked.Decrement(ref _pending); }
        }
    }
}
