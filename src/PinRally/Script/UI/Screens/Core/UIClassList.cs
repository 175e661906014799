/*
 * Turns a full class name into a new screen or pop-up object through a fixed table of factory
 * functions. UIMgr is the caller: its Initialize creates each screen once and keeps the objects by
 * scene, while opening a pop-up creates a fresh object each time and casts it to UIPopupBase.
 * Create only constructs; loading the layout and entering are left to UIMgr. A null result covers
 * both a name outside the table and a factory that declines to build, so callers must check for
 * it.
 */
namespace PinRally;

/// <summary>
/// The screens and pop-ups that can be opened by full class name ("KFramework.UI." + short name); the set is
/// fixed when the game is built, and a name outside it yields no object.
/// </summary>
public static class UIClassList
{
    /// <summary>
    /// The values are functions, so filling the table constructs no screen, and each call to one
    /// that builds returns a separate object. Keys are compared ordinally and need the prefix. To
    /// add a pop-up, use the same short name as its layout: UIMgr opens "UIPopup_Stage" through the
    /// key "KFramework.UI.UIPopup_Stage" and the layout "Prefabs/UI/Popup/UIPopup_Stage". Repeating
    /// a key raises no error here; the later entry replaces the earlier one. A factory may return
    /// null, which Create passes on unchanged.
    /// </summary>
    private static readonly Dictionary<string, Func<UIBase?>> s_classes = new(StringComparer.Ordinal)
    {
        [UIBase.ClassPrefix + "UI_CI"] = () => new UI_CI(),
        [UIBase.ClassPrefix + "UI_Loading"] = () => new UI_Loading(),
        [UIBase.ClassPrefix + "UI_Intro"] = () => new UI_Intro(),
        [UIBase.ClassPrefix + "UI_Lobby"] = () => new UI_Lobby(),
        [UIBase.ClassPrefix + "UI_Ingame"] = () => new UI_Ingame(),
        [UIBase.ClassPrefix + "UI_GameLoading"] = () => new UI_GameLoading(),
        [UIBase.ClassPrefix + "UI_Tutorial"] = () => new UI_Tutorial(),
        [UIBase.ClassPrefix + "UIPopup_OneButton"] = () => new UIPopup_OneButton(),
        [UIBase.ClassPrefix + "UIPopup_TwoButton"] = () => new UIPopup_TwoButton(),
        [UIBase.ClassPrefix + "UIPopup_TwoButton_Icon"] = () => new UIPopup_TwoButton_Icon(),
        [UIBase.ClassPrefix + "UIPopup_TwoButton_Ads"] = () => new UIPopup_TwoButton_Ads(),
        [UIBase.ClassPrefix + "UIPopup_Waiting"] = () => new UIPopup_Waiting(),
        [UIBase.ClassPrefix + "UIPopup_Fade"] = () => new UIPopup_Fade(),
        [UIBase.ClassPrefix + "UIPopup_Quit"] = () => new UIPopup_Quit(),
        // The developer panel exists only in developer and test builds: a Release build cannot open it at all.
        [UIBase.ClassPrefix + "UIPopup_Setting_Window"] = () => UIPopup_Setting_Window.Allowed ? new UIPopup_Setting_Window() : null,
        [UIBase.ClassPrefix + "UIPopup_Agree_Privacy"] = () => new UIPopup_Agree_Privacy(),
        [UIBase.ClassPrefix + "UIPopup_Account_Window"] = () => new UIPopup_Account_Window(),
        [UIBase.ClassPrefix + "UIPopup_Nickname_Window"] = () => new UIPopup_Nickname_Window(),
        [UIBase.ClassPrefix + "UIPopup_Language_Window"] = () => new UIPopup_Language_Window(),
        [UIBase.ClassPrefix + "UIPopup_Finish"] = () => new UIPopup_Finish(),
        [UIBase.ClassPrefix + "UIPopup_Finish_PVP"] = () => new UIPopup_Finish_PVP(),
        [UIBase.ClassPrefix + "UIPopup_Finish_PVP_GiveUp"] = () => new UIPopup_Finish_PVP_GiveUp(),
        [UIBase.ClassPrefix + "UIPopup_StageGroup"] = () => new UIPopup_StageGroup(),
        [UIBase.ClassPrefix + "UIPopup_Stage"] = () => new UIPopup_Stage(),
        [UIBase.ClassPrefix + "UIPopup_Matching"] = () => new UIPopup_Matching(),
        [UIBase.ClassPrefix + "UIPopup_OpenLeague"] = () => new UIPopup_OpenLeague(),
        [UIBase.ClassPrefix + "UIPopup_Finish_Tutorial"] = () => new UIPopup_Finish_Tutorial(),
        [UIBase.ClassPrefix + "UIPopup_Reward_Direction"] = () => new UIPopup_Reward_Direction(),
        [UIBase.ClassPrefix + "UIPopup_StageReward"] = () => new UIPopup_StageReward(),
        [UIBase.ClassPrefix + "UIPopup_Box_Open"] = () => new UIPopup_Box_Open(),
        [UIBase.ClassPrefix + "UIPopup_FreeBox"] = () => new UIPopup_FreeBox(),
        [UIBase.ClassPrefix + "UIPopup_Daily_Reward"] = () => new UIPopup_Daily_Reward(),
        [UIBase.ClassPrefix + "UIPopup_Roulette"] = () => new UIPopup_Roulette(),
        [UIBase.ClassPrefix + "UIPopup_Stamina"] = () => new UIPopup_Stamina(),
        [UIBase.ClassPrefix + "UIPopup_Mission_Info"] = () => new UIPopup_Mission_Info(),
        [UIBase.ClassPrefix + "UIPopup_Profile"] = () => new UIPopup_Profile(),
        [UIBase.ClassPrefix + "UIPopup_Select_Avatar"] = () => new UIPopup_Select_Avatar(),
        [UIBase.ClassPrefix + "UIPopup_Ranking"] = () => new UIPopup_Ranking(),
        [UIBase.ClassPrefix + "UIPopup_LevelReward"] = () => new UIPopup_LevelReward(),
        [UIBase.ClassPrefix + "UIPopup_Shop_BuyItem_Window"] = () => new UIPopup_Shop_BuyItem_Window(),
        [UIBase.ClassPrefix + "UIPopup_Inventory_Item_Info"] = () => new UIPopup_Inventory_Item_Info(),
        [UIBase.ClassPrefix + "UIPopup_StageState"] = () => new UIPopup_StageState(),
        [UIBase.ClassPrefix + "UIPopup_StageState_Pvp"] = () => new UIPopup_StageState_Pvp(),
        [UIBase.ClassPrefix + "UIPopup_Simple_ItemQuickslot"] = () => new UIPopup_Simple_ItemQuickslot(),
        [UIBase.ClassPrefix + "UIPopup_Finish_Strike_Clear"] = () => new UIPopup_Finish_Strike_Clear(),
        [UIBase.ClassPrefix + "UIPopup_Event_Page"] = () => new UIPopup_Event_Page(),
        [UIBase.ClassPrefix + "UIPopup_Strike"] = () => new UIPopup_Strike(),
        [UIBase.ClassPrefix + "UIPopup_Strike_Info"] = () => new UIPopup_Strike_Info(),
        [UIBase.ClassPrefix + "UIPopup_Inventory_Item_Skin"] = () => new UIPopup_Inventory_Item_Skin(),
        [UIBase.ClassPrefix + "UIPopup_Inventory_Skin_Info"] = () => new UIPopup_Inventory_Skin_Info(),
        [UIBase.ClassPrefix + "UIPopup_Inventory_Active_Item"] = () => new UIPopup_Inventory_Active_Item(),
        [UIBase.ClassPrefix + "UIPopup_Inventory_Compare"] = () => new UIPopup_Inventory_Compare(),
    };

    /// <summary>A new screen or pop-up of that full class name; none when the class is unknown.</summary>
    public static UIBase? Create(string fullName) => s_classes.TryGetValue(fullName, out var make) ? make() : null;

    /// <summary>
    /// Tests only that the key is present and does not run the factory. For
    /// "KFramework.UI.UIPopup_Setting_Window" it is true even while Allowed is false and Create
    /// returns null, so true is no promise of an object. A short name such as "UI_Lobby", without
    /// the prefix, gives false.
    /// </summary>
    public static bool Contains(string fullName) => s_classes.ContainsKey(fullName);
}
