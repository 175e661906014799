using System.Globalization;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>The screen between the lobby and a match: one of ten backgrounds with its tip, and the loading gauge.</summary>
public class UI_GameLoading : UIBase
{
    public const int BACKGROUND_COUNT = 10;

    /// <summary>The tip of each background; background 0 keeps its own text.</summary>
    public static readonly int[] TIPS = { 0, 900000254, 900000259, 900000077, 900000258, 900000256, 900000255, 900000257, 900000260, 900000480 };

    public Slider? slider;

    /// <summary>The background shown last (for the checks of the screen).</summary>
    public int m_iBackground = -1;

    /// <summary>Where the background number comes from; the game draws it at random.</summary>
    public Func<int> PickBackground { get; set; } = () => Random.Shared.Next(0, BACKGROUND_COUNT);

    public UI_GameLoading() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UI_GameLoading";

    public override bool RegisterControls()
    {
        slider = PathComponent<Slider>("Slider_Loading");
        if (slider != null) slider.value = 0f;
        if (PathComponent<Text>("BG/Custom/Text_Explanation") is { } loading) loading.text = UIShared.Text(900000473);
        return true;
    }

    public void SetSliderValue(float value)
    {
        if (slider != null) slider.value = value;
    }

    public void ShowImage() => ShowImage(SceneID.NONE);

    /// <summary>One background at random, with its tip.</summary>
    public void ShowImage(SceneID _scene)
    {
        int n = Math.Clamp(PickBackground(), 0, BACKGROUND_COUNT - 1);
        m_iBackground = n;
        for (int i = 0; i < BACKGROUND_COUNT; i++) SetPathActive(Background(i), i == n);
        if (n > 0 && PathComponent<Text>(Background(n) + "/Text_Explanation") is { } tip) tip.text = UIShared.Text(TIPS[n]);
    }

    private static string Background(int n) => string.Format(CultureInfo.InvariantCulture, "BG/Active_0{0}", n);
}
