/*
 * Rebuilds the scroll list through UIRanking's static helpers each time the pop-up is entered,
 * with que_Ranking shared between the clearing and the building step.
 */
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>The league's trophy ranking: the best players and the player's own row, as last loaded.</summary>
public class UIPopup_Ranking : UIPopupBase
{
    public Queue<GameObject> que_Ranking = new();

    public UIPopup_Ranking() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Ranking";

    public override bool OnEnter()
    {
        // Must come before Build, which is handed the same queue; otherwise entering again would
        // leave the earlier rows in it.
        UIRanking.DestroyRankingItem(que_Ranking);
        UIRanking.SetTitles(this);
        UIRanking.Build(FindPath("img_Back/Scroll View"), UIRanking.GetRankData(), que_Ranking);
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        return base.RegisterControls();
    }
}
