using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The home page's two mission-fed boxes: the mission box fills with the day's finished missions and pays
/// the chest of the player's league; the skin box fills with the levels of the skin missions taken and pays
/// the chest of its own level.
/// </summary>
public partial class UI_Lobby
{
    /// <summary>Mission definitions by category, then mission type; each type's levels in table order (position = level - 1).</summary>
    public Dictionary<E_MISSION_CATEGORY, SortedDictionary<int, List<Mission_Box>>> dic_MissionBox = new();
    /// <summary>Box rewards by category: the mission box's by league, the skin box's by box level.</summary>
    public Dictionary<E_MISSION_CATEGORY, Dictionary<int, Mission_Box_Reward>> dic_MissionBoxReward = new();
    public bool isMissionBoxOpen, isSkinBoxOpen;

    private static readonly (string Button, string Count, string Mark, string Gauge, string Icon, string Label, int Text) s_missionBox =
        ("btn_MissionBox", "txt_Mission_Count", "img_MissionBox_exclamationMark", "img_Mission_progress_In", "img_MissionBoxIcon", "txt_MissionBox", 900000041);
    private static readonly (string Button, string Count, string Mark, string Gauge, string Icon, string Label, int Text) s_skinBox =
        ("btn_SkinBox", "txt_Skin_Missiont_Count", "img_SkinBox_exclamationMark", "img_Skin_progress_In", "img_SkinBoxIcon", "txt_SkinBox", 900000159);

    private static Box? BoxData => SaveUserData.GetUserData<Box>(E_USER_DATA.DATA_BOX);
    private static Mission? MissionData => SaveUserData.GetUserData<Mission>(E_USER_DATA.DATA_MISSION);

    /// <summary>The home set-up of both boxes.</summary>
    public void InitMissionBoxes()
    {
        dic_MissionBox = new();
        InitMission();
        InitSkin();
        dic_MissionBoxReward = new();
        if (_dicControlList.ContainsKey(s_missionBox.Label)) SetTextValue(s_missionBox.Label, UIShared.Text(s_missionBox.Text));
        if (_dicControlList.ContainsKey(s_skinBox.Label)) SetTextValue(s_skinBox.Label, UIShared.Text(s_skinBox.Text));
        UpdateClearMission();
        InitMissionBox();
        InitSkinMissionBox();
    }

    public void InitMission() => AddMissionRows(E_MISSION_CATEGORY.MISSION);
    public void InitSkin() => AddMissionRows(E_MISSION_CATEGORY.SKIN);

    private void AddMissionRows(E_MISSION_CATEGORY category)
    {
        var types = new SortedDictionary<int, List<Mission_Box>>();
        dic_MissionBox[category] = types;
        foreach (var row in GetMisstionToType(category))
        {
            var box = new Mission_Box(row);
            if (!types.TryGetValue(box.m_iMissionType, out var levels)) types[box.m_iMissionType] = levels = new List<Mission_Box>();
            levels.Add(box);
        }
    }

    public static List<MissionTable> GetMisstionToType(E_MISSION_CATEGORY category) =>
        KDataTableMgr.Instance.FindEx<KMissionTable>()?.Rows.Where(r => r.m_nMissionCategory == (int)category).ToList() ?? new List<MissionTable>();

    public static List<MissionRewardTable> GetMisstionRewardToType(E_MISSION_CATEGORY category) =>
        KDataTableMgr.Instance.FindEx<KMissionRewardTable>()?.Rows.Where(r => r.m_nMissionCategory == (int)category).ToList() ?? new List<MissionRewardTable>();

    /// <summary>The mission box: its rewards by league, drawn against the player's league.</summary>
    public void InitMissionBox()
    {
        var rewards = new Dictionary<int, Mission_Box_Reward>();
        foreach (var row in GetMisstionRewardToType(E_MISSION_CATEGORY.MISSION)) rewards.TryAdd(row.m_nLeague, new Mission_Box_Reward(row));
        dic_MissionBoxReward[E_MISSION_CATEGORY.MISSION] = rewards;
        var box = BoxData;
        if (box == null) return;
        int league = SaveUserData.GetLastLeagueNumber();
        box.m_iMissionBoxLevel = league;
        if (rewards.TryGetValue(league, out var r)) UpdateMissionBox(E_MISSION_CATEGORY.MISSION, box.m_iMissionBoxCount, r.m_iOpenCount);
    }

    /// <summary>The skin box: its rewards by box level, drawn against its saved level.</summary>
    public void InitSkinMissionBox()
    {
        var rewards = new Dictionary<int, Mission_Box_Reward>();
        foreach (var row in GetMisstionRewardToType(E_MISSION_CATEGORY.SKIN)) rewards.TryAdd(row.m_nMissionLevel, new Mission_Box_Reward(row));
        dic_MissionBoxReward[E_MISSION_CATEGORY.SKIN] = rewards;
        var box = BoxData;
        if (box == null) return;
        if (rewards.TryGetValue(box.m_iSkinBoxLevel, out var r)) UpdateMissionBox(E_MISSION_CATEGORY.SKIN, box.m_iSkinBoxCount, r.m_iOpenCount);
        else UpdateMaxMission(E_MISSION_CATEGORY.SKIN, UIShared.Text(900000163));
    }

    private static (string Button, string Count, string Mark, string Gauge, string Icon, string Label, int Text) BoxControls(E_MISSION_CATEGORY category) =>
        category == E_MISSION_CATEGORY.MISSION ? s_missionBox : s_skinBox;

    public void UpdateMissionBox(E_MISSION_CATEGORY category, int curCount, int maxCount)
    {
        bool open = curCount >= maxCount;
        if (category == E_MISSION_CATEGORY.MISSION) isMissionBoxOpen = open;
        else isSkinBoxOpen = open;
        var c = BoxControls(category);
        if (_dicControlList.ContainsKey(c.Count)) SetTextValue(c.Count, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", curCount, maxCount));
        if (_dicControlList.TryGetValue(c.Button, out var button))
        {
            var an = button.GetComponentInChildren<UIAnimator>();
            if (an != null) an.enabled = open;
        }
        Notic(c.Mark, open);
        if (_dicControlList.ContainsKey(c.Gauge)) SetSpriteFillAmount(c.Gauge, maxCount > 0 ? Math.Clamp(curCount / (float)maxCount, 0f, 1f) : 1f);
        UpdateClearMission();
    }

    /// <summary>A box whose rewards are all taken: full, silent, and its button no longer reacts.</summary>
    public void UpdateMaxMission(E_MISSION_CATEGORY category, string text)
    {
        var c = BoxControls(category);
        if (_dicControlList.ContainsKey(c.Count)) SetTextValue(c.Count, text);
        if (_dicControlList.TryGetValue(c.Button, out var button))
        {
            if (button.GetComponent<Button>() is { } b) b.enabled = false;
            if (button.GetComponent<Image>() is { } img && UIMgr.Instance.LoadUI("m_top_box_btn") is { } s) img.sprite = s;
        }
        if (_dicControlList.ContainsKey(c.Gauge)) SetSpriteFillAmount(c.Gauge, 1f);
        Notic(c.Mark, false);
    }

    /// <summary>Saved progress of a mission type, and its current level's definition; none when the two disagree.</summary>
    private (SaveMissionData Saved, Mission_Box Info)? MissionEntry(E_MISSION_CATEGORY category, int type, List<Mission_Box> levels)
    {
        var m = MissionData;
        var list = category == E_MISSION_CATEGORY.SKIN ? m?.lst_Skin : m?.lst_Mission;
        if (list == null || type - 1 < 0 || type - 1 >= list.Count || list[type - 1] == null) return null;
        var s = list[type - 1];
        if (s.m_iCurLevel < 1 || s.m_iCurLevel > levels.Count) return null;
        return (s, levels[s.m_iCurLevel - 1]);
    }

    /// <summary>
    /// The day's finished missions not yet paid into the mission box fill it; the "new" mark shows while that
    /// covers every mission. Only reads the records, except the box count it keeps in step.
    /// </summary>
    public void UpdateClearMission()
    {
        int total = 0, waiting = 0;
        if (dic_MissionBox.TryGetValue(E_MISSION_CATEGORY.MISSION, out var types))
        {
            foreach (var (type, levels) in types)
            {
                if (MissionEntry(E_MISSION_CATEGORY.MISSION, type, levels) is not { } e) continue;
                total++;
                if (e.Saved.m_iCurCount >= e.Info.m_iCompleteCount && !e.Saved.isGet) waiting++;
            }
        }
        var box = BoxData;
        if (box != null) box.m_iMissionBoxCount = waiting;
        SetVisibleClearMission(total > 0 && waiting >= total);
    }

    public void SetVisibleClearMission(bool visible) =>
        SetPathActive("Canvas/Main_Scroll/ScrollPanel/Content03/Center/Base/btn_StageAchieve/img_NewBG", visible);

    /// <summary>Finished missions of one tab, and how many it has (entries whose saved level has a definition).</summary>
    public int GetClearMissionCount(E_MISSION_CATEGORY category, ref int totalCount)
    {
        int cleared = 0;
        if (!dic_MissionBox.TryGetValue(category, out var types)) return 0;
        foreach (var (type, levels) in types)
        {
            if (MissionEntry(category, type, levels) is not { } e) continue;
            totalCount++;
            if (e.Saved.m_iCurCount >= e.Info.m_iCompleteCount) cleared++;
        }
        return cleared;
    }

    /// <summary>A full mission box pays the chest of the player's league; otherwise the missions open.</summary>
    public void btn_MissionBox_onClick()
    {
        if (m_bPlayPress) return;
        if (isMissionBoxOpen)
        {
            int key = SaveUserData.GetLastLeagueNumber();
            if (!TryReward(E_MISSION_CATEGORY.MISSION, key, out var reward)) return;
            var box = BoxData;
            if (box == null || box.m_iMissionBoxCount < reward.m_iOpenCount) return;
            if (!MissionComplete(E_MISSION_CATEGORY.MISSION, key, reward)) return;
        }
        else (UIMgr.Instance.AddUIPopup("UIPopup_Mission_Info") as UIPopup_Mission_Info)?.InitWindow(E_MISSION_CATEGORY.MISSION);
        StopBoxIcon(s_missionBox.Icon);
    }

    /// <summary>A full skin box pays its level's chest and moves to the next level; otherwise the skin missions open.</summary>
    public void btn_SkinBox_onClick()
    {
        if (isSkinBoxOpen)
        {
            var box = BoxData;
            if (box == null) return;
            int key = box.m_iSkinBoxLevel;
            if (!TryReward(E_MISSION_CATEGORY.SKIN, key, out var reward) || box.m_iSkinBoxCount < reward.m_iOpenCount) return;
            if (!MissionComplete(E_MISSION_CATEGORY.SKIN, key, reward)) return;
        }
        else (UIMgr.Instance.AddUIPopup("UIPopup_Mission_Info") as UIPopup_Mission_Info)?.InitWindow(E_MISSION_CATEGORY.SKIN);
        StopBoxIcon(s_skinBox.Icon);
    }

    /// <summary>The skin box as the lobby draws it: its gathered count and its level's open count; none once its chests are all taken.</summary>
    public (int Count, int Need)? SkinBoxProgress()
    {
        var box = BoxData;
        if (box == null || !TryReward(E_MISSION_CATEGORY.SKIN, box.m_iSkinBoxLevel, out var reward)) return null;
        return (box.m_iSkinBoxCount, reward.m_iOpenCount);
    }

    private bool TryReward(E_MISSION_CATEGORY category, int key, out Mission_Box_Reward reward)
    {
        reward = default;
        return dic_MissionBoxReward.TryGetValue(category, out var map) && map.TryGetValue(key, out reward) && reward.m_iOpenCount != 0;
    }

    private void StopBoxIcon(string icon)
    {
        if (_dicControlList.TryGetValue(icon, out var go) && go.GetComponent<UIAnimator>() is { } an) an.enabled = false;
    }

    /// <summary>
    /// Pays a box's reward of key <paramref name="curLevel"/> and spends its count in the same step, saved
    /// together: a box is never emptied without paying, nor paid without being emptied. False when nothing
    /// could be paid (no reward row, or the presentation could not open for a chest).
    /// </summary>
    public bool MissionComplete(E_MISSION_CATEGORY category, int curLevel, Mission_Box_Reward reward)
    {
        var box = BoxData;
        if (box == null) return false;
        UIPopup_Reward_Direction? shown = null;
        if (reward.m_eRewardType == E_MISSION_REWARD_TYPE.BOX)
        {
            shown = UIMgr.Instance.AddUIPopup("UIPopup_Reward_Direction") as UIPopup_Reward_Direction;
            if (shown == null) return false;
        }
        if (category == E_MISSION_CATEGORY.MISSION)
        {
            MarkPaidMissions(reward.m_iOpenCount);
        }
        else
        {
            box.m_iSkinBoxLevel += 1;
            box.m_iSkinBoxCount -= reward.m_iOpenCount;
        }
        switch (reward.m_eRewardType)
        {
            case E_MISSION_REWARD_TYPE.BOX:
                shown!.Init_Default(new RewardList(new ProbabilityItemBox(reward.m_iRewardValue), false));
                break;
            case E_MISSION_REWARD_TYPE.ITEM:
                InventoryMgr.Instance.AddCount(reward.m_iRewardValue, 1);
                CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
                break;
            case E_MISSION_REWARD_TYPE.GOLD:
                SaveUserData.AddGold(reward.m_iRewardValue, true);
                break;
        }
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_BOX, E_USER_DATA.DATA_MISSION);
        RedrawBox(category);
        return true;
    }

    /// <summary>The finished missions that filled the box are marked paid, in mission order.</summary>
    private void MarkPaidMissions(int count)
    {
        if (!dic_MissionBox.TryGetValue(E_MISSION_CATEGORY.MISSION, out var types)) return;
        foreach (var (type, levels) in types)
        {
            if (count <= 0) break;
            if (MissionEntry(E_MISSION_CATEGORY.MISSION, type, levels) is not { } e) continue;
            if (e.Saved.m_iCurCount < e.Info.m_iCompleteCount || e.Saved.isGet) continue;
            e.Saved.isGet = true;
            count--;
        }
        UpdateClearMission();
    }

    private void RedrawBox(E_MISSION_CATEGORY category)
    {
        var box = BoxData;
        if (box == null) return;
        int count = category == E_MISSION_CATEGORY.SKIN ? box.m_iSkinBoxCount : box.m_iMissionBoxCount;
        int key = category == E_MISSION_CATEGORY.SKIN ? box.m_iSkinBoxLevel : SaveUserData.GetLastLeagueNumber();
        if (dic_MissionBoxReward.TryGetValue(category, out var map) && map.TryGetValue(key, out var next)) UpdateMissionBox(category, count, next.m_iOpenCount);
        else UpdateMaxMission(category, UIShared.Text(900000163));
    }

    /// <summary>A skin mission's finished level is taken: its reward fills the skin box and the mission moves on a level.</summary>
    public bool TakeSkinMission(int type)
    {
        if (!dic_MissionBox.TryGetValue(E_MISSION_CATEGORY.SKIN, out var types) || !types.TryGetValue(type, out var levels)) return false;
        if (MissionEntry(E_MISSION_CATEGORY.SKIN, type, levels) is not { } e || e.Saved.isGet || e.Saved.m_iCurCount < e.Info.m_iCompleteCount) return false;
        SaveUserData.UpdateBoxData(E_MISSION_CATEGORY.SKIN, e.Info.m_iRewardCount);
        // Skin missions count in all; the last level stays taken.
        if (e.Saved.m_iCurLevel < levels.Count) e.Saved.m_iCurLevel += 1;
        else e.Saved.isGet = true;
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_BOX, E_USER_DATA.DATA_MISSION);
        RedrawBox(E_MISSION_CATEGORY.SKIN);
        return true;
    }

    /// <summary>A category's missions and box from the start.</summary>
    public void ResetMission(E_MISSION_CATEGORY category)
    {
        SaveUserData.ResetMission(category);
        SaveUserData.ResetMissionBox(category);
        if (category == E_MISSION_CATEGORY.SKIN) InitSkinMissionBox();
        else InitMissionBox();
        SaveUserData.SaveAndSynchronise(E_USER_DATA.DATA_MISSION, E_USER_DATA.DATA_BOX);
    }
}
