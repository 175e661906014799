/*
 * Shows the reward steps of one alley and lets the player claim those that are open. InitPopup
 * reads the alley's reward row and saved claim flags, makes one slot per used step and gives a
 * click listener only to slots that can be claimed now. A click runs btn_OnClick_GetReward, which
 * marks and saves the claim, builds and presents the rewards, refreshes the alley tile in the
 * stage group pop-up, then starts CoShowSuccess to finish the slot's look. m_bPress is shared by
 * the slots and blocks a second claim until that coroutine ends.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The crown rewards of one alley: each step opens when enough of the alley's stages are cleared and is
/// claimed once; the claim is saved, granted and then presented.
/// </summary>
public class UIPopup_StageReward : UIPopupBase
{
    /// <summary>
    /// The table row id is this base plus the zero-based alley index, so index 0 reads 504000001
    /// and index 2 reads 504000003.
    /// </summary>
    public const int STAGE_REWARD_BASE = 504000001;
    /// <summary>
    /// Upper bound on steps; a row with a shorter m_nClearCount ends the loop sooner.
    /// </summary>
    public const int MAX_STEP = 5;

    /// <summary>
    /// Set when a claim starts and released at the end of CoShowSuccess, about one second later.
    /// </summary>
    public bool m_bPress;

    /// <summary>The step slots made, by step.</summary>
    public Dictionary<int, GameObject> dic_Slots = new();

    public UIPopup_StageReward() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_StageReward";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () => Close(400100015));
        SetTextValue("txt_Title", UIShared.Text(900000015));
        SetTextValue("txt_Close", UIShared.Text(900000684));
        return base.RegisterControls();
    }

    /// <summary>Fills the steps of alley index <paramref name="stageIndex"/> (alley number - 1); the tile's marks are refreshed after a claim.</summary>
    /// <summary>The alley index whose steps are shown.</summary>
    public int StageIndex { get; private set; }

    public void InitPopup(Transform? stageRoot, int stageIndex)
    {
        StageIndex = stageIndex;
        // Without a table row or the scroll content no slot is made, yet StageIndex already holds
        // the requested alley.
        var row = KTableHelper.GetStageRewardTable(STAGE_REWARD_BASE + stageIndex);
        var content = FindPath("img_BG/Scroll View/Viewport/Content");
        if (row == null || content == null) return;
        var data = SaveUserData.GetStageRewardData(stageIndex);
        for (int r = 0; r < MAX_STEP && r < row.m_nClearCount.Length; r++)
        {
            // A clear count of 0 marks an unused step: it gets no slot, while later steps keep
            // their own index into the row and the saved flags.
            if (row.m_nClearCount[r] == 0) continue;
            var slot = UIMgr.Instance.CreateUIObject("Prefabs/UI/UIParts/btn_StageRewardItem", content);
            if (slot == null) continue;
            dic_Slots[r] = slot;
            // The flag list may be null or shorter than the step index, because it only grows when
            // a step is claimed; a missing flag counts as unclaimed.
            bool claimed = data.lst_RewardData != null && r < data.lst_RewardData.Count && data.lst_RewardData[r];
            bool possible = SaveUserData.PossibleTakeStageReward(stageIndex, r);
            var t = slot.transform;
            t.Find("Image/Common_ui_reward")?.gameObject.SetActive(false);
            var crown = t.Find("img_Crown/txt_CrownCount")?.gameObject.GetComponent<Text>();
            if (crown != null) crown.text = row.m_nClearCount[r].ToString(CultureInfo.InvariantCulture);
            t.Find("Img_Complete")?.gameObject.SetActive(claimed);
            // A slot is in one of three states: claimed shows the complete mark, unclaimed but not
            // yet possible shows the lock, and claimable shows neither and animates its icon.
            t.Find("Img_Lock")?.gameObject.SetActive(!claimed && !possible);
            var an = t.Find("Img_Icon")?.gameObject.GetComponent<UIAnimator>();
            if (an != null) an.enabled = possible && !claimed;
            SetItemInfo(slot, row.m_nRewardID[r], r);
            var button = slot.GetComponent<Button>();
            if (button != null && !claimed && possible)
            {
                // The loop variable is shared by the lambdas made in a for loop, so the step is
                // copied; otherwise each click would pass the value r had after the loop.
                int step = r;
                button.onClick.AddListener(() => btn_OnClick_GetReward(stageRoot, slot, row, stageIndex, step));
            }
        }
    }

    /// <summary>Up to five contents of one step: icon and "X count"; unused places hidden.</summary>
    public void SetItemInfo(GameObject root, int rewardId, int index)
    {
        _ = index;
        var contents = Util.GetTotalItemTypeValueList(rewardId);
        // Node names count from 01 while the list counts from 0. With two contents, places 01 and
        // 02 are filled and 03 to 05 hidden; a sixth content would not be drawn, though the claim
        // uses the full list.
        for (int n = 1; n <= 5; n++)
        {
            var count = root.transform.Find("Items/txt_ItemCount0" + n);
            // The icon is a child of the count text, so switching the count off hides the icon as
            // well.
            var icon = count?.Find("img_ItemIcon0" + n);
            if (n <= contents.Count)
            {
                count?.gameObject.SetActive(true);
                var text = count?.gameObject.GetComponent<Text>();
                if (text != null) text.text = "X " + contents[n - 1].m_iCount.ToString(CultureInfo.InvariantCulture);
                var img = icon?.gameObject.GetComponent<Image>();
                if (img != null && UIMgr.Instance.LoadUI(Util.GetTypeImageName(contents[n - 1])) is { } s) img.sprite = s;
            }
            else count?.gameObject.SetActive(false);
        }
    }

    public void btn_OnClick_GetReward(Transform? stageRoot, GameObject slot, StageRewardTable row, int stage, int index)
    {
        if (m_bPress) return;
        m_bPress = true;
        Log.Warning("<color=red>Take Possible Stage Reward</color>");
        var contents = Util.GetTotalItemTypeValueList(row.m_nRewardID[index]);
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        // A missing list is created on the stage's reward data itself, so the flag set below is
        // part of what is saved. Padding makes the index valid: claiming step 2 on an empty list
        // adds three false entries, then sets the last.
        var flags = SaveUserData.GetStageRewardData(stage).lst_RewardData ??= new List<bool>();
        while (flags.Count <= index) flags.Add(false);
        // A claimed step is claimed for good, even if what follows fails.
        flags[index] = true;
        CommonData.Instance.SaveData(E_USER_DATA.DATA_SINGLE, true);
        _ = single;
        var rewards = new RewardList(contents);
        Present(rewards);
        // The tile can be refreshed only while the stage group pop-up exists and the caller passed
        // the tile's root.
        if (UIMgr.Instance.PeekExistPopup("UIPopup_StageGroup") is UIPopup_StageGroup group && stageRoot != null)
            group.CheckStageReward(stageRoot, stage);
        var an = slot.transform.Find("Img_Icon")?.gameObject.GetComponent<UIAnimator>();
        if (an != null) an.enabled = false;
        // The listener goes now because m_bPress is released later; without this the same slot
        // could be claimed again.
        slot.GetComponent<Button>()?.onClick.RemoveAllListeners();
        UIMgr.Instance.StartCoroutine(CoShowSuccess(slot));
    }

    /// <summary>The granted rewards shown: the reward presentation when the game has it, else a notice listing them.</summary>
    private static void Present(RewardList rewards)
    {
        // The presentation is used once it can be filled with a reward list.
        var center = UIClassList.Create(ClassPrefix + "UIPopup_Reward_Direction")?.GetType().GetMethod("Init_Center", new[] { typeof(RewardList) });
        // Init_Center is looked up by reflection, and a missing class, a missing method or a
        // pop-up that can't be added all lead to the plain notice below.
        if (center != null && UIMgr.Instance.AddUIPopup("UIPopup_Reward_Direction") is { } p)
        {
            center.Invoke(p, new object[] { rewards });
            return;
        }
        var lines = rewards.lst_Reward.Select(r => string.Format(CultureInfo.InvariantCulture, "{0} X {1}", r.GetName(), r.m_iAddCount));
        UIMgr.Instance.CreateNoticPopup(string.Join("\n", lines), null);
    }

    public IEnumerator CoShowSuccess(GameObject root)
    {
        UIShared.PlaySFX(400100016);
        root.transform.Find("Image/Common_ui_reward")?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1f);
        // The coroutine runs on UIMgr, so the slot may have been destroyed during the one-second
        // wait.
        if (root.IsAlive)
        {
            root.transform.Find("Img_Complete")?.gameObject.SetActive(true);
            root.transform.Find("Img_Lock")?.gameObject.SetActive(false);
            var icon = root.transform.Find("Img_Icon");
            if (icon != null) icon.localScale = Vector3.One;
            var b = root.GetComponent<Button>();
            if (b != null) b.interactable = false;
        }
        // Released outside the alive check, so a destroyed slot does not leave claiming blocked.
        m_bPress = false;
    }
}
