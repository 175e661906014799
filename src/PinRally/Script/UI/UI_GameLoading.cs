using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The screen between the lobby and a match: a stage picture, a tip and the loading gauge.</summary>
public class UI_GameLoading : UIBase
{
    public UI_GameLoading() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_GameLoading";

    public void SetSliderValue(float value)
    {
        var s = PathComponent<Slider>("Bottom/sld_Loading");
        if (s != null) s.value = value;
    }

    /// <summary>A random stage picture behind the gauge.</summary>
    public void ShowImage() => ShowImage(SceneID.NONE);

    public void ShowImage(SceneID id)
    {
        if (_dicControlList.TryGetValue("img_Stage", out var img)) UIMgr.SetRandomStageImage(img);
        _ = id;
    }
}
