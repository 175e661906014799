using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Stand-in until its subsystem lands: exists, initialises and steps nothing.</summary>
public class GPGSMgr : KMonoSingleton<GPGSMgr>
{
    public bool Initialize(Transform? refParent)
    {
        if (!Validate(refParent)) return false;
        SetHideFlags(0);
        return true;
    }

    public void Terminate() => Release();

    /// <summary>Starts the online services (sign-in, adverts and the rest).</summary>
    public void InitMgr() => Log.Info("GPGSMgr - InitMgr");

    /// <summary>Reports an analytics event by name.</summary>
    public void AdJustEvent(string eventName) => Log.Info($"Analytics event {eventName}");
}
