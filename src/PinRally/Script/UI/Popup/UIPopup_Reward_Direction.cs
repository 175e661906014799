using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// Presents a reward list that has already been granted: one tile per reward, sorted. It never grants
/// anything itself. The tutorial variant's button takes the player back to the lobby.
/// </summary>
public class UIPopup_Reward_Direction : UIPopupBase
{
    public const string REWARD_TILE = "Prefabs/UI/UIParts/Reward_Direction_Item";

    public RewardList? m_cRewardList;
    public bool m_bTutorial;
    public List<GameObject> lst_RewardObject = new();

    public UIPopup_Reward_Direction() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Reward_Direction";

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Tutorial", btn_Tutorial_onClick);
        return base.RegisterControls();
    }

    /// <summary>The tutorial's presentation: the rewards, and a button that leaves the tutorial match.</summary>
    public void Init_Tutorial(RewardList rewards)
    {
        m_bTutorial = true;
        m_bEscapeBlock = true;
        m_cRewardList = rewards;
        rewards.Sorting();
        ShowRewards(rewards);
    }

    /// <summary>The lobby's presentation of a granted list; its button closes it.</summary>
    public void Init_Center(RewardList rewards)
    {
        m_bTutorial = false;
        m_cRewardList = rewards;
        rewards.Sorting();
        ShowRewards(rewards);
    }

    private void ShowRewards(RewardList rewards)
    {
        foreach (var o in lst_RewardObject) if (o.IsAlive) GameObject.Destroy(o);
        lst_RewardObject.Clear();
        var grid = FindPath("Window/Reward_Grid");
        foreach (var r in rewards.lst_Reward)
        {
            var tile = UIMgr.Instance.CreateUIObject(REWARD_TILE, grid);
            if (tile == null) continue;
            lst_RewardObject.Add(tile);
            if (tile.transform.Find("txt_Name")?.gameObject.GetComponent<Engine.UI.Text>() is { } name) name.text = r.GetName();
            if (tile.transform.Find("txt_Count")?.gameObject.GetComponent<Engine.UI.Text>() is { } count) count.text = "x" + r.m_iAddCount;
            var sprite = UIMgr.Instance.LoadUI(r.GetSprite());
            if (sprite != null && tile.transform.Find("img_Icon")?.gameObject.GetComponent<Engine.UI.Image>() is { } icon) icon.sprite = sprite;
        }
    }

    /// <summary>Number of reward tiles shown.</summary>
    public int RewardCount => lst_RewardObject.Count;

    public void btn_Tutorial_onClick()
    {
        if (!m_bTutorial) { Close(400100015); return; }
        UIShared.PlayCommonButtonSound();
        m_bTutorial = false;
        UIShared.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
    }
}
