using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The boot loading screen: a gauge of the loading steps and the name of the current step.</summary>
public class UI_Loading : UIBase
{
    public UI_Loading() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_Loading";

    /// <summary>The gauge at step cur of max (floating division).</summary>
    public void GaugeSetting(int cur, int max)
    {
        var s = PathComponent<Slider>("Bottom/sld_Loading");
        if (s != null && max > 0) s.value = cur / (float)max;
    }

    public void SetLodingText(string text)
    {
        if (_dicControlList.ContainsKey("txt_Loading")) SetTextValue("txt_Loading", text);
    }
}
