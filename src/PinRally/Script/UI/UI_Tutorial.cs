namespace PinRally;

/// <summary>The tutorial match screen.</summary>
public class UI_Tutorial : UIBase
{
    public UI_Tutorial() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Tutorial";
}
