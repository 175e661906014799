namespace PinRally;

/// <summary>The logo screen shown while the game starts its services.</summary>
public class UI_CI : UIBase
{
    public UI_CI() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_CI";
}
