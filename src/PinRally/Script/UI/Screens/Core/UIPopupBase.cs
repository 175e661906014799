using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// Base of every pop-up: a canvas sorted in front of the screen by the screen's depth counter, the show and
/// hide animations (a layout without an animator of its own gets the default pop-in and pop-out), the end
/// flag, the back-key escape action and escape block.
/// </summary>
public abstract class UIPopupBase : UIBase, IUIMonoCallBack
{
    public bool m_bEndPopAni;
    public Action? m_uEscapeAction;
    public bool m_bEscapeBlock;

    /// <summary>
    /// A question the player must answer (leave the match? quit?): it stays on top until answered. The match's own
    /// flow (the next ball, the rival's throw, a result) neither closes nor covers it; what that flow opens goes
    /// beneath it, and a match that can wait for its player waits while it is up.
    /// </summary>
    public bool m_bStaysUp;

    protected Canvas? _canvas;

    public Canvas? CANVAS => _canvas;

    public override bool Initialize(string? path, Transform? parent)
    {
        if (!base.Initialize(path, parent))
        {
            Log.Error("UIPopupBase Init fail!!");
            return false;
        }
        _canvas = _objRoot!.GetComponent<Canvas>();
        if (_canvas == null)
        {
            Log.Error("");
            return false;
        }
        var current = UIMgr.Instance._currentUI;
        if (current != null)
        {
            current.LASTDEPTH += 2;
            _canvas.sortingOrder = current.LASTDEPTH;
        }
        // Only the pop-up on top takes presses.
        _canvas.modal = true;
        // A layout whose animators have no hide clip gets the default pop-in and pop-out on its root.
        bool hasHide = _objRoot.GetComponentsInChildren<UIAnimator>().Any(a => a.Clips.ContainsKey("hide"));
        if (!hasHide && _objRoot.GetComponent<UIAnimator>() == null)
        {
            var an = _objRoot.AddComponent<UIAnimator>();
            an.AddClip(UIAnimationClip.PopIn());
            an.AddClip(UIAnimationClip.PopOut());
        }
        foreach (var an in _objRoot.GetComponentsInChildren<UIAnimator>())
        {
            var mono = an.gameObject.GetComponent<UIPopupMono>() ?? an.gameObject.AddComponent<UIPopupMono>();
            mono.SetCallback(this);
        }
        return true;
    }

    public override void Terminate()
    {
        UIMgr.LobbyEffectHook?.Invoke(true);
        base.Terminate();
    }

    public override bool OnEnter()
    {
        Play("show");
        UIMgr.LobbyEffectHook?.Invoke(false);
        InitializeUI();
        return RegisterControls();
    }

    public override void OnUpdate() { }

    /// <summary>Sets a boolean animation parameter on the first shown animator of the layout (root first).</summary>
    public void Play(string name)
    {
        var an = _objRoot?.GetComponentInChildren<UIAnimator>();
        an?.SetBool(name, true);
    }

    public virtual void AnimeEventKeyFunc(string param) { }

    /// <summary>End of the hide clip: the pop-up is done; it leaves the stack (itself, even when another pop-up has opened above it).</summary>
    public virtual void AniEventClose()
    {
        m_bEndPopAni = true;
        var mgr = UIMgr.Instance;
        if (mgr.PeekCurrentPopup() == this) mgr.PopUIPopup(false);
        else mgr.RemovePopup(this);
    }

    public virtual void Close(int sound)
    {
        Play("hide");
        UIShared.PlaySFX(sound, 0.5f);
    }

    public virtual void ClosePopup() => UIMgr.Instance.PopUIPopup(false);
}
