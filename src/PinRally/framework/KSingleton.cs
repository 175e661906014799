namespace PinRally;

/// <summary>Single-instance base of plain (non-scene) managers; the instance lives for the whole run.</summary>
public abstract class KSingleton<T> : IDisposable where T : KSingleton<T>, new()
{
    private static T? _instance;
    protected bool m_bDisposed;

    public static T Instance => _instance ??= new T();

    protected virtual void Dispose(bool bDispose)
    {
        if (!m_bDisposed) m_bDisposed = true;
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    ~KSingleton() { Dispose(false); }

    /// <summary>Replaces the instance with a fresh one (tests).</summary>
    internal static void ResetInstance() => _instance = null;
}
