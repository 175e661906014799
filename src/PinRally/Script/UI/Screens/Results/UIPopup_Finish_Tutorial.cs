using PinRally.Engine.Core;

namespace PinRally;

/// <summary>
/// The end of the guided match: shows the starter box; Open marks the match tutorial done, grants the box
/// and hands the granted rewards to the reward presentation.
/// </summary>
public class UIPopup_Finish_Tutorial : UIPopupBase
{
    /// <summary>The starter box every new player opens.</summary>
    public const int TUTORIAL_BOX_ID = 603000001;

    public ProbabilityItemBox? m_cBox;

    public UIPopup_Finish_Tutorial() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_Finish_Tutorial";
    public override int LASTDEPTH { get => _lastDepth; set => _lastDepth = value; }

    public override bool Initialize(string? path, Transform? parent) => base.Initialize(path, parent);
    public override void Terminate() => base.Terminate();

    public override bool OnEnter()
    {
        m_cBox = new ProbabilityItemBox(TUTORIAL_BOX_ID);
        if (_dicControlList.ContainsKey("txt_Result")) SetTextValue("txt_Result", "");
        // The header names the moment; the result line under it stays empty here.
        if (_dicControlList.ContainsKey("txt_Title")) SetTextValue("txt_Title", UIShared.Text(900000811));
        if (_dicControlList.ContainsKey("txt_Reward_Name")) SetTextValue("txt_Reward_Name", m_cBox.m_sName);
        if (_dicControlList.ContainsKey("txt_Open")) SetTextValue("txt_Open", UIShared.Text(900000113));
        if (!string.IsNullOrEmpty(m_cBox.m_sSpriteName))
            SetSpriteImg("img_Reward_Icon", string.Format("{0}/{1}", "Prefabs/UI/Image", m_cBox.m_sSpriteName));
        return base.OnEnter();
    }

    public override void OnLeave() => base.OnLeave();
    public override void OnUpdate() { }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Open", btn_Open_onClick);
        return base.RegisterControls();
    }

    public void btn_Open_onClick()
    {
        UIShared.PlayCommonButtonSound();
        m_bEndPopAni = true;
        var tutorial = SaveUserData.GetUserData<TutorialData>(E_USER_DATA.DATA_TUTORIAL);
        if (tutorial != null)
        {
            tutorial.m_bIngameTutorial = true;
            CommonData.Instance.SaveData(E_USER_DATA.DATA_TUTORIAL, true);
            CommonData.Instance.SaveSynchronise();
        }
        var box = m_cBox ?? new ProbabilityItemBox(TUTORIAL_BOX_ID);
        ClosePopup();
        var rewards = new RewardList(box, true);
        UIShared.SendDelaySceneEvent(0.25f, SceneMsgID.REWARD_DIRECTION_TUTORIAL, rewards);
    }
}
