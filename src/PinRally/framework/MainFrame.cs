/*
 * Records the application root and starts the event manager, in that order, and reports the
 * framework as valid only when both steps succeed. APP gives static access to the application
 * object.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Marks the framework initialised and starts the message manager.</summary>
public class MainFrame : KSingleton<MainFrame>
{
    private Transform? _refRoot;
    private bool _bValidFramework;

    public bool IsValidFramework => _bValidFramework;

    public bool Initialize(Transform? refParent)
    {
        _refRoot = refParent;
        if (_refRoot == null)
        {
            Log.Info("MainFrame Root is null");
            return false;
        }
        // The rename happens before the event manager starts, so use IsValidFramework rather than
        // the name to test for success.
        _refRoot.gameObject.name = "MainFrameValid";
        if (!EventMgr.Instance.Initialize(refParent))
        {
            Log.Info("MainFrame Initialize() - EventMgr init fail!");
            return false;
        }
        _bValidFramework = true;
        return true;
    }
}

/// <summary>Access to the application root.</summary>
public static class APP
{
    public static GameApp? GetApp() => GameApp.Instance;
}
