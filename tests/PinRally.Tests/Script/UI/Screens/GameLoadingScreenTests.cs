/*
 * Checks the loading screen UI_GameLoading on a LobbyRig opened at that scene. The test fixes the
 * background choice through the PickBackground hook, calls ShowImage, then reads back the active
 * background, its tip and the gauge value.
 */
using PinRally.Engine.UI;
using PinRally.Tests.Script.UI.Lobby;

namespace PinRally.Tests.Script.UI;

/// <summary>The screen between the lobby and a match: one background of ten, its tip, the loading text and gauge.</summary>
public class GameLoadingScreenTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void One_background_shows_with_its_tip_and_the_loading_text_comes_from_the_text_table(int n)
    {
        using var rig = new LobbyRig(SceneID.GAME_LOADING);
        var ui = rig.Mgr.GetCurrentUI<UI_GameLoading>()!;
        Assert.NotNull(ui);
        Text At(string path) => ui.FindPath(path)!.gameObject.GetComponent<Text>()!;
        Assert.Equal(CommonData.Instance.GetLocalString(900000473), At("BG/Custom/Text_Explanation").text);
        // Read before ShowImage, so that background 0's tip can be compared with the text it held
        // beforehand.
        string ownText = At("BG/Active_00/Text_Explanation").text;

        ui.PickBackground = () => n;
        ui.ShowImage(SceneID.INGAME);
        // A single-digit suffix after "Active_0" is enough because the ten backgrounds are
        // numbered 0 to 9.
        for (int i = 0; i < UI_GameLoading.BACKGROUND_COUNT; i++)
            Assert.Equal(i == n, ui.FindPath($"BG/Active_0{i}")!.gameObject.activeSelf);
        string tip = At($"BG/Active_0{n}/Text_Explanation").text;
        // Background 0 keeps its own text; the others take theirs from the text table through
        // TIPS[n].
        if (n == 0) Assert.Equal(ownText, tip);
        else Assert.Equal(CommonData.Instance.GetLocalString(UI_GameLoading.TIPS[n]), tip);
        Assert.False(string.IsNullOrWhiteSpace(tip));

        ui.SetSliderValue(0.75f);
        Assert.Equal(0.75f, ui.FindPath("Slider_Loading")!.gameObject.GetComponent<Slider>()!.value, 3);
    }
}
