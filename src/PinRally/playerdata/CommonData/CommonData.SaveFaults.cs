using PinRally.Engine.Core;
using PinRally.Engine.Storage;

namespace PinRally;

public partial class CommonData
{
    /// <summary>The notice that progress can't be saved right now.</summary>
    public const int SAVE_FAULT_TEXT = 900009700;

    private bool m_bSaveFaultTold;

    /// <summary>True once the player has been told in this run that progress can't be saved.</summary>
    public bool SaveFaultTold => m_bSaveFaultTold;

    public override void Update()
    {
        CheckSaveFaults();
        GameClock.Remember();
    }

    /// <summary>
    /// A store that keeps progress can't be written (a full disk, a read-only folder): the game plays on, the
    /// stores keep their last good copies and keep trying, and the player is told once per run, on top of
    /// whatever is open (a screen, a pop-up, a match) as soon as a screen is up. True on the frame the notice opens.
    /// </summary>
    public bool CheckSaveFaults()
    {
        if (m_bSaveFaultTold || !StorageFaults.AnyFailing) return false;
        if (!UIMgr.Exists || UIMgr.Instance.CurrentUI == null) return false;
        if (!UIMgr.Instance.ShowTopNotice(GetLocalString(SAVE_FAULT_TEXT))) return false;
        m_bSaveFaultTold = true;
        Log.Warning("CommonData - progress can't be saved: " +
                    string.Join("; ", StorageFaults.Failing.Select(f => $"{f.Key}: {f.Value}")));
        return true;
    }
}
