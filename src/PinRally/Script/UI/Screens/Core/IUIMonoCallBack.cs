namespace PinRally;

/// <summary>Receiver of a pop-up layout's animation events.</summary>
public interface IUIMonoCallBack
{
    /// <summary>A keyed event raised by an animation clip, with its text parameter.</summary>
    void AnimeEventKeyFunc(string param);
    /// <summary>Raised at the end of the hide clip.</summary>
    void AniEventClose();
}
