/*
 * Checks two hand-kept lists of names against the match display that a UI test rig creates, with
 * no match played. One list is looked up by path and the other in the display's table of controls,
 * and all misses are gathered before anything is asserted. A name that the display's code newly
 * relies on is covered only once it is added here.
 */
namespace PinRally.Tests.Script.UI;

/// <summary>The match display's layout holds every node and control its code reaches, by path or by name.</summary>
public class IngameLayoutTests
{
    /// <summary>
    /// Looked up with FindPath, so each entry spells out its parents, and moving a node in the
    /// layout breaks its entry even if its name stays.
    /// </summary>
    private static readonly string[] Paths =
    {
        "Center", "Canvas/TopRoot/Top", "Canvas/TopRoot/Top/img_TopClearObjective",
        "Canvas/TopRoot/Top/img_Profile_Back/Img_Pin", "Canvas/TopRoot/Top/img_E_Profile_Back/Img_E_Pin", "Canvas/TopRoot/Top/img_E_Profile_Back",
        "Left/BallControl", "Item", "Item/btn_Item_Active", "Center/Input/InputPosition", "Center/Input/InputPower", "Center/Input/Input_Result",
        "Center/Input/InputGuide", "Center/SelectBall", "Center/SelectBall/Storage_Base", "Center/SelectBall/Storage", "Center/SelectBall/Storage/Group",
        "Center/UseItemMessage", "Center/UseItemMessage/img_UseItemBack/txt_UseItem", "Center/PVP_Start", "Center/btn_Info", "StageResultSprite",
        "Center/Input/InputPower/img_Gauge_01/Needle",
    };

    /// <summary>
    /// Keys of the display's Controls table: bare names with no parents, so an entry here says
    /// nothing about where the control hangs.
    /// </summary>
    private static readonly string[] Controls =
    {
        "btn_Option", "btn_Straight", "btn_Curve", "btn_ChangeBall", "btn_Select_Cancel", "btn_Item_Active", "btn_Info", "btn_Skip",
        "img_Profile", "img_E_Profile", "txt_Profile_Name", "txt_E_Profile_Name", "img_Profile_Back", "img_E_Profile_Back",
        "img_Profile_Turn", "img_E_Profile_Turn", "img_MyTurn", "txt_MyTurn", "img_E_Turn", "txt_E_Turn",
        "img_Timer", "img_E_Timer", "img_TimerWarning", "img_E_TimerWarning", "img_WarningMsg_BG", "txt_Warning", "img_Reward_BG", "txt_Reward",
        "img_CenterClearObject", "txt_ClearObjective", "txt_Stage", "txt_ClearObject_StageName", "txt_CurrentState", "img_Item_enable", "img_Item_disable",
        "img_Power_Needle_01", "img_Power_Needle_02", "img_Power_Needle_03", "img_Gauge_full", "img_LeftAngle", "img_RightAngle",
        "img_InputResult_Bad", "img_InputResult_Nice", "img_InputResult_Perfect",
        "img_BallInfo_Player", "img_BallInfo_Enemy", "txt_Ball_Level_Player", "txt_Ball_Name_Player", "txt_Ball_Type_Player",
        "txt_Ball_Level_Enemy", "txt_Ball_Name_Enemy", "txt_Ball_Type_Enemy", "img_UseItemBack", "txt_UseItem", "img_UseItemIcon",
    };

    [Fact]
    public void Every_node_and_control_the_display_reaches_is_in_its_layout()
    {
        using var rig = new UITestRig();
        var hud = rig.Mgr.GetCurrentUI<UI_Ingame>()!;
        // Gathered into a list instead of asserted one by one, so a single failing run names every
        // missing node.
        var missingPaths = Paths.Where(p => hud.FindPath(p) == null).ToList();
        var missingControls = Controls.Where(c => !hud.Controls.ContainsKey(c)).ToList();
        Assert.True(missingPaths.Count == 0, "missing nodes: " + string.Join(", ", missingPaths));
        Assert.True(missingControls.Count == 0, "missing controls: " + string.Join(", ", missingControls));
        // The needle effect hangs under the first power band, as the gauge code expects.
        Assert.NotNull(hud.FindControl("img_Power_Needle_01")!.transform.Find("fx_ui_perfect"));
        // Ten pin icons per diagram.
        Assert.Equal(10, Enumerable.Range(1, 10).Count(n => hud.Controls.ContainsKey($"img_Pin_{n:00}") && hud.Controls.ContainsKey($"img_E_Pin_{n:00}")));
    }
}
