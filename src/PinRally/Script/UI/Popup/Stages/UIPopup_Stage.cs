/*
 * Lists one alley's stages as tiles and starts the one pressed. InitStage has to run first,
 * because it loads the furthest stage that the clear and lock tests compare against; it then
 * builds the tiles and wires their buttons to btn_Stage_Enter_onClick. That handler checks the
 * lock again, takes the stamina and leaves the start itself to a delayed scene message, while
 * m_bIsPlay turns further presses away.
 */
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The stages of one alley with clear and lock marks; pressing an open stage pays its stamina, counts the
/// single-play mission, fades out and starts the stage a moment later.
/// </summary>
public class UIPopup_Stage : UIPopupBase
{
    public const float PLAY_DELAY = 1.5f;

    /// <summary>
    /// Set once a press has been paid for, so that a second press during PLAY_DELAY can't take the
    /// stamina again.
    /// </summary>
    public bool m_bIsPlay;
    /// <summary>
    /// Row of the saved final stage, loaded by InitStage; null when the save or its row is missing.
    /// </summary>
    public StageTable? m_tLastStage;
    public int m_iGroupNumber;

    /// <summary>The tiles made for the listed stages, by stage id.</summary>
    public Dictionary<int, GameObject> dic_Tiles = new();

    public UIPopup_Stage() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Stage";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        m_bEndPopAni = true;
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); UIMgr.Instance.PopUIPopup(false); });
        SetTextValue("txt_Close", UIShared.Text(900000684));
        return base.RegisterControls();
    }

    /// <summary>
    /// Undoes the hiding done by btn_Stage_Enter_OnClick of UIPopup_StageGroup, which switches the
    /// carousel's root off after opening this list.
    /// </summary>
    public override void Terminate()
    {
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_CLOSE_STAGE_POPUP);
        base.Terminate();
        // The carousel hid itself while the list was up.
        var below = UIMgr.Instance._stackPopup.FirstOrDefault(p => p != this);
        below?.UIROOT?.SetActive(true);
    }

    /// <summary>Clears the press guard (the lobby calls it whenever it redraws the stamina).</summary>
    public void ResetPlay() => m_bIsPlay = false;

    /// <summary>
    /// Orders by stage number alone, so it suits stages of one alley. An id without a table row
    /// compares equal to everything.
    /// </summary>
    public static int StageSort(int x, int y)
    {
        var a = KTableHelper.GetStageTable(x);
        var b = KTableHelper.GetStageTable(y);
        if (a == null || b == null) return 0;
        if (a.m_nStageNumber == b.m_nStageNumber) return 0;
        return a.m_nStageNumber > b.m_nStageNumber ? 1 : -1;
    }

    public void InitStage(int stageIndex, List<int> stage)
    {
        m_iGroupNumber = stageIndex;
        // Sorts the caller's own list, so a caller that needs its order kept must pass a copy.
        stage.Sort(StageSort);
        SetTextValue("txt_StageName", string.Format("{0} {1}", stageIndex, UIShared.Text(900000013)));
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        m_tLastStage = KTableHelper.GetStageTable(single?.m_iFinalStage ?? 0);
        var content = FindPath("Canvas/Scroll View/Viewport/Content");
        dic_Tiles.Clear();
        for (int p = 0; p < stage.Count; p++)
        {
            int id = stage[p];
            if (id == 0) continue;
            var tile = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/btn_Stage_Sample", content);
            if (tile == null) continue;
            tile.name = "btn_Stage_" + id;
            UpdateStageInfo(id, tile);
            dic_Tiles[id] = tile;
            var button = tile.GetComponent<Button>() ?? tile.GetComponentInChildren<Button>();
            var row = KTableHelper.GetStageTable(id);
            if (button == null || row == null) continue;
            // With no saved stage the limit is alley 1, number 1. Since p is a place in the sorted
            // list, number n is expected at index n - 1: with last number 5, places 0 to 4 are
            // open and place 5 is not.
            int lastGroup = m_tLastStage?.m_nStageGroup ?? 1, lastNumber = m_tLastStage?.m_nStageNumber ?? 1;
            if (lastGroup < row.m_nStageGroup)
            {
                button.interactable = false;
                button.onClick.AddListener(() => btn_Stage_Enter_onClick(id));
            }
            else if (lastGroup == row.m_nStageGroup && p > lastNumber - 1) button.interactable = false;
            else button.onClick.AddListener(() => btn_Stage_Enter_onClick(id));
        }
        // Whole rows of five, a part-filled last row included.
        UpdateGridSize((stage.Count + 4) / 5);
    }

    /// <summary>
    /// Clear and lock exclude each other, and the furthest stage shows neither. If that is alley 2
    /// number 5, then 2-4 is cleared, 2-5 is plain and 2-6 is locked with its number hidden.
    /// </summary>
    public void UpdateStageInfo(int stageID, GameObject tile)
    {
        var row = KTableHelper.GetStageTable(stageID);
        if (row == null) { Log.Warning("Error : Stage Index = " + stageID); return; }
        bool locked = GetStageLockState(stageID);
        var number = tile.transform.Find("txt_StageName_01");
        if (number != null)
        {
            number.gameObject.SetActive(!locked);
            var t = number.gameObject.GetComponent<Text>();
            if (t != null) t.text = row.m_nStageNumber.ToString();
        }
        tile.transform.Find("img_Clear")?.gameObject.SetActive(IsCleared(row));
        tile.transform.Find("img_Lock")?.gameObject.SetActive(locked);
    }

    private bool IsCleared(StageTable row)
    {
        if (m_tLastStage == null) return false;
        return m_tLastStage.m_nStageGroup > row.m_nStageGroup
            || (m_tLastStage.m_nStageGroup == row.m_nStageGroup && row.m_nStageNumber < m_tLastStage.m_nStageNumber);
    }

    /// <summary>Beyond the furthest stage: a later alley, or a later number in the same alley.</summary>
    public bool GetStageLockState(int stageID)
    {
        var row = KTableHelper.GetStageTable(stageID);
        // An unknown id counts as not locked. Without a furthest stage, numbers above 1 are
        // locked.
        if (row == null || m_tLastStage == null) return row != null && m_tLastStage == null && row.m_nStageNumber > 1;
        return m_tLastStage.m_nStageGroup < row.m_nStageGroup
            || (m_tLastStage.m_nStageGroup == row.m_nStageGroup && m_tLastStage.m_nStageNumber < row.m_nStageNumber);
    }

    /// <summary>
    /// Sets the scroll height from the row count: 11 stages give (11 + 4) / 5 = 3 rows, so three
    /// times cell height plus spacing.
    /// </summary>
    public void UpdateGridSize(int rows)
    {
        var content = PathComponent<RectTransform>("Canvas/Scroll View/Viewport/Content");
        var grid = content?.gameObject.GetComponent<GridLayoutGroup>();
        if (content == null || grid == null) return;
        content.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, (grid.cellSize.Y + grid.spacing.Y) * rows);
    }

    public void btn_Stage_Enter_onClick(int stageID)
    {
        if (m_bIsPlay) return;
        if (GetStageLockState(stageID)) { Log.Warning("CURRENT STAGE LOCK"); return; }
        var info = new StageInfo();
        if (!info.Initialize(stageID)) return;
        UIShared.PlaySFX(400100019);
        // Stamina equal to the price is enough. Leaving here keeps m_bIsPlay false, so the player
        // can press again after topping up.
        if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.STAMINA) < info.m_iAdmission)
        {
            if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton_Ads") is UIPopup_TwoButton_Ads ads) ads.InitAD();
            else Log.Error("[UIPopup_Stage:btn_Stage_Enter_onClick] Create Fail. UIPopup_TwoButton_Ads");
            return;
        }
        LobbyPlay.SetStage(info, E_GAME_MODE.NONE);
        SaveUserData.UpdateStaminaCount(-info.m_iAdmission, false);
        UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_UPDATE_STAMINA);
        SaveUserData.UpdateMissionData(E_MISSION_COMPLETE_TYPE.SINGLE_PLAY);
        (UIMgr.Instance.AddUIPopup("UIPopup_Fade") as UIPopup_Fade)?.SetFadeState(E_FADE.FADE_IN);
        UIShared.SendDelaySceneEvent(PLAY_DELAY, SceneMsgID.LOBBY_ONCLICK_PLAY);
        // Set last, because the stamina message above makes the lobby redraw and that redraw calls
        // ResetPlay; a guard set earlier could be cleared before the delay has run.
        m_bIsPlay = true;
    }
}
