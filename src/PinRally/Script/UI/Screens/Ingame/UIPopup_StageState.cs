/*
 * Fills a stage card from a ClearObjective: InitWindow asks the objective for each text and passes
 * it through Set to the named control, while the close button plays the common sound and closes
 * the popup.
 */
using System.Globalization;

namespace PinRally;

/// <summary>The stage card over a match: the stage, its objective, how far the player is and the balls and frames used.</summary>
public class UIPopup_StageState : UIPopupBase
{
    public UIPopup_StageState() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_StageState";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); Close(400100015); });
        return base.RegisterControls();
    }

    /// <summary>
    /// The texts are read from the objective once, here, so progress made later appears only after
    /// another call.
    /// </summary>
    public void InitWindow(ClearObjective objective)
    {
        Set("txt_Stage", objective.GetStageName());
        Set("txt_Objective", objective.GetObjective());
        Set("txt_ObjectName", objective.GetScoreName());
        Set("txt_BallName", objective.GetBallCountName());
        Set("txt_FrameName", objective.GetFrameCountName());
        Set("txt_ObjectiveCount", objective.GetCounting());
        // Used count over the allowed count for the current frame, so 1 of 2 balls reads "1/2".
        Set("txt_BallCount", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", objective.GetCurrentBallCount(), objective.GetCurrentFrameMaxBallCount()));
        Set("txt_FrameCount", string.Format(CultureInfo.InvariantCulture, "{0}/{1}", objective.GetCurrentFrameCount(), objective.GetCurrentMaxFrameCount()));
    }

    private void Set(string control, string text)
    {
        // A layout without this control just goes without the text.
        if (_dicControlList.ContainsKey(control)) SetTextValue(control, text);
    }
}
