using PinRally.Engine.Storage;

namespace PinRally;

public partial class CommonData
{
    private int m_iSaveBatchDepth;
    private bool m_bSynchroniseHeld;

    /// <summary>True while the saves of one result are being gathered into one write.</summary>
    public bool InSaveBatch => m_iSaveBatchDepth > 0;

    /// <summary>
    /// Gathers every record saved until the returned scope ends into one write of the device store, and every
    /// synchronise request into one synchronisation after it: the records one result changes (the league
    /// record, the profile's match count, the ranking row, missions, boxes) are kept together or not at all,
    /// so a kill in between can't leave one counting a match the other doesn't. Scopes nest; the outermost writes.
    /// </summary>
    public IDisposable BeginSaveBatch()
    {
        m_iSaveBatchDepth++;
        return new SaveBatch(this, PlayerPrefs.BeginBatch());
    }

    private void EndSaveBatch(IDisposable? prefs)
    {
        prefs?.Dispose();
        if (--m_iSaveBatchDepth > 0 || !m_bSynchroniseHeld) return;
        m_bSynchroniseHeld = false;
        if (IsSignedIn(LoginKind)) GPGSMgr.Instance.Synchronise();
    }

    private sealed class SaveBatch(CommonData owner, IDisposable? prefs) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndSaveBatch(prefs);
        }
    }
}
