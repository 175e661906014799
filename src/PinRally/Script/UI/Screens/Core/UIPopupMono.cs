/*
 * Matches each animation event by function name to one of two virtual methods, which forward it to
 * the callback UIPopupBase sets in Initialize; until then events are dropped.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>Carries the animation events of a pop-up layout's animator to the pop-up.</summary>
public class UIPopupMono : Component, IAnimationEventReceiver
{
    public IUIMonoCallBack? callBack;

    public void SetCallback(IUIMonoCallBack? _callback) => callBack = _callback;

    public virtual void AnimeEventKeyFunc(string param) => callBack?.AnimeEventKeyFunc(param);
    public virtual void AniEventClose() => callBack?.AniEventClose();

    void IAnimationEventReceiver.OnAnimationEvent(string function, string parameter)
    {
        // Renaming either method changes the string matched here, so clips using the old name
        // would be ignored without an error.
        if (function == nameof(AniEventClose)) AniEventClose();
        else if (function == nameof(AnimeEventKeyFunc)) AnimeEventKeyFunc(parameter);
    }
}
