/*
 * Builds a looping strip of alley or league tiles and leads from a tile to a stage list or a rival
 * search. InitWindow picks the kind, GetStageGroup reads the groups from the stage table, and the
 * matching Create method makes the tiles before InitScrollSnap collects them by name. From then on
 * OnUpdate eases the strip towards m_iMinItem, which is the nearest tile unless m_FoceMinItem
 * holds a target set on opening or by the arrow buttons. A league press goes through trophy, gold
 * and connection checks before OpenMatching.
 */
using System.Collections;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.Input;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The way from the lobby's play buttons to a match: an endless carousel of tiles, one per alley (stage
/// group) or one per league. An alley tile opens its stage list; a league tile checks trophies and the entry
/// gold (offering the missing gold for gems) and starts the search for a rival.
/// </summary>
public class UIPopup_StageGroup : UIPopupBase
{
    /// <summary>
    /// A league's stage id is this base plus its group number: league 3 is 502100003.
    /// </summary>
    public const int LEAGUE_STAGE_BASE = 502100000;
    public const float TILE_GAP = 100f;

    /// <summary>
    /// The "Scroll View" transform itself, which is what moves; the tiles keep their own places
    /// inside it except when they wrap.
    /// </summary>
    public RectTransform? m_uScrollRect;
    /// <summary>
    /// Tiles by index. Wrapping changes a tile's position but not its index, so an index stays a
    /// stable name for an alley or league.
    /// </summary>
    public List<RectTransform> lst_uRectTransform = new();
    public RectTransform? m_uCenter, m_uLeft, m_uRight;
    /// <summary>
    /// Pointer position when the button went down, kept to tell the drag direction on release.
    /// </summary>
    public Vector3 m_vMousePosition;
    /// <summary>
    /// Distance between neighbouring tiles. It keeps its starting 0 with fewer than two tiles, and
    /// a span of 0 switches wrapping off.
    /// </summary>
    public float m_fItemInterval;
    /// <summary>
    /// Signed distance of each tile from the reference marker, positive when the tile lies to its
    /// left; m_fReposiedDistance holds the same without the sign.
    /// </summary>
    public float[] m_fDistance = Array.Empty<float>();
    public float[] m_fReposiedDistance = Array.Empty<float>();
    /// <summary>
    /// Index of the tile the strip is easing towards, and the starting point for the arrow buttons.
    /// </summary>
    public int m_iMinItem;
    /// <summary>
    /// Index the strip must travel to before nearest-tile snapping takes over again; -1 means no
    /// such target.
    /// </summary>
    public int m_FoceMinItem = -1;
    /// <summary>
    /// For alleys, group number to stage ids; for leagues, stage id to an empty list, where the
    /// keys alone matter.
    /// </summary>
    public Dictionary<int, List<int>> dic_StageGroup = new();
    public E_PLAY_TYPE m_ePlayType;

    public UIPopup_StageGroup() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_StageGroup";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        m_bEndPopAni = true;
        return base.OnEnter();
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Left", btn_Left_OnClick);
        SetButtonAction("btn_Right", btn_Right_OnClick);
        SetButtonAction("btn_Close", () => { UIShared.PlayCommonButtonSound(); UIMgr.Instance.PopUIPopup(false); });
        return base.RegisterControls();
    }

    /// <summary>
    /// Drops the connection that a league press may have opened, unless the lobby reports that a
    /// rival was found and the connection is still in use.
    /// </summary>
    public override void Terminate()
    {
        if (UIMgr.Instance.CurrentUI is UI_Lobby lobby)
        {
            lobby.SetVisibleBaseLobbyUI(true);
            if (!lobby.m_bMatchingSuccess && NetworkMgr.Instance.isConnecting) NetworkMgr.Instance.Disconnect();
        }
        base.Terminate();
    }

    public override void OnUpdate() => UpdateScrollViewSnap();

    /// <summary>STAGE builds the alley carousel, PVP the league carousel; anything else builds nothing.</summary>
    public void InitWindow(E_PLAY_TYPE type)
    {
        m_ePlayType = type;
        SetTextValue("txt_Title", UIShared.Text(type == E_PLAY_TYPE.PVP ? 900009615 : 900009614));
        if (type == E_PLAY_TYPE.STAGE) CreateStageGroup();
        else if (type == E_PLAY_TYPE.PVP) CreateLeagueGroup();
    }

    /// <summary>
    /// The groups from the stage table: alleys keyed by group number listing their stages after the opening
    /// row; leagues keyed by their stage id, one entry per league row.
    /// </summary>
    public static Dictionary<int, List<int>> GetStageGroup(E_PLAY_TYPE type)
    {
        var map = new Dictionary<int, List<int>>();
        var table = KDataTableMgr.Instance.FindEx<KStageTable>();
        if (table == null) return map;
        // For alleys the cap limits the group number; for leagues it limits both the group number
        // and how many entries are made.
        int cap = Util.GetSystemValue(type == E_PLAY_TYPE.STAGE ? E_SYSTEM.SINGLE_STAGE_COUNT : E_SYSTEM.MULTI_STAGE_COUNT);
        int leagues = 0;
        foreach (var row in table.Rows)
        {
            if (row.m_nPlayType != (int)type || row.m_nStageGroup > cap) continue;
            // Takes rows of an alley that already has its list. The alley's first row falls
            // through and creates that list without joining it, so rows a, b, c of alley 2 give
            // key 2 with b and c.
            if (type == E_PLAY_TYPE.STAGE && map.TryGetValue(row.m_nStageGroup, out var list)) { list.Add(row.m_nindex); continue; }
            // A row that names itself as its next stage can't open a new entry, though an alley
            // that already has a list has taken it above.
            if (row.m_nindex == row.m_nNextStage) continue;
            if (type == E_PLAY_TYPE.STAGE) map[row.m_nStageGroup] = new List<int>();
            else if (leagues < cap) { map[row.m_nindex] = new List<int>(); leagues++; }
        }
        return map;
    }

    private Transform? Content => FindPath("Scroll View/Content");

    /// <summary>
    /// Measures the template by making one copy and destroying it. A template that can't be made,
    /// or has no RectTransform, counts as 460 wide, which gives a spacing of 560.
    /// </summary>
    private float TileSpacing(string template)
    {
        var probe = AssetRegistry_Instantiate(template);
        float w = probe?.GetComponent<RectTransform>()?.sizeDelta.X ?? 460f;
        if (probe != null) GameObject.Destroy(probe);
        return w + TILE_GAP;
    }

    private static GameObject? AssetRegistry_Instantiate(string path) => PinRally.Engine.Assets.AssetRegistry.Instantiate(path);

    public void CreateStageGroup()
    {
        dic_StageGroup = GetStageGroup(E_PLAY_TYPE.STAGE);
        const string template = "Prefabs/UI/UIParts/Stage_Group_Sample";
        float spacing = TileSpacing(template);
        // Counts the tiles made, not the groups read, so a skipped group leaves no hole in the
        // positions or in the names that InitScrollSnap looks up.
        int n = 0;
        foreach (var (group, list) in dic_StageGroup)
        {
            // An alley with just its opening row has no stage to stand for it, and list[0] below
            // would throw.
            if (list.Count == 0) continue;
            var tile = MakeTile(template, n, spacing);
            if (tile == null) continue;
            InitStageGroup(tile.transform, group, list[0]);
            n++;
        }
        // Needs the tiles to exist, and has to come before SetStripX, which does nothing until
        // m_uScrollRect is found.
        InitScrollSnap(n);
        var single = SaveUserData.GetUserData<SingleStage>(E_USER_DATA.DATA_SINGLE);
        var before = new StageInfo();
        // Alley to open on, counted from 1: that of the stage played before, else that of the
        // furthest stage, else the first.
        int g = 1;
        if (single != null && before.Initialize(single.m_iBeforePlayStage)) g = Math.Max(1, before.m_iStageGroupID);
        else if (single != null && before.Initialize(single.m_iFinalStage)) g = Math.Max(1, before.m_iStageGroupID);
        // Turns the alley number into an index, one lower when the stage is its own successor:
        // alley 3 gives index 2, or 1 in that case. The test for 0 keeps two zero ids from passing
        // as such a stage, and the inner Max keeps Clamp's upper bound from falling below its
        // lower one when there are no tiles.
        m_FoceMinItem = Math.Clamp(g - 1 - (before.m_iNextStage == before.m_iStageID && before.m_iStageID != 0 ? 1 : 0), 0, Math.Max(0, n - 1));
        // Places the strip at once instead of gliding from the first tile: with spacing 560 and
        // alley 3, x is 560 - 1680 = -1120, which centres the tile at 1120.
        SetStripX(spacing - spacing * g);
    }

    public void CreateLeagueGroup()
    {
        dic_StageGroup = GetStageGroup(E_PLAY_TYPE.PVP);
        const string template = "Prefabs/UI/UIParts/League_Sample";
        float spacing = TileSpacing(template);
        int c = 0;
        foreach (var id in dic_StageGroup.Keys)
        {
            var tile = MakeTile(template, c, spacing);
            if (tile == null) continue;
            InitLeagueGroup(tile.transform, id, c);
            c++;
        }
        InitScrollSnap(c);
        var pvp = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        int focusID;
        // The level-up flag is used up here, so the focus on the last league reached happens on
        // one opening; later openings prefer the league last played, if there is one.
        if (CommonData.Instance.m_bLeagueLevelUp) { focusID = pvp?.m_iLastleagueGroup ?? 0; CommonData.Instance.m_bLeagueLevelUp = false; }
        else focusID = (pvp?.m_iLastPlayerLeagueGroup ?? 0) >= 1 ? pvp!.m_iLastPlayerLeagueGroup : pvp?.m_iLastleagueGroup ?? 0;
        var focus = new StageInfo();
        focus.Initialize(focusID);
        // Same conversion from number to index as for alleys, with the same step back for a stage
        // that is its own successor.
        m_FoceMinItem = Math.Clamp(Math.Max(1, focus.m_iStageGroupID) - 1 - (focus.m_iNextStage == focus.m_iStageID && focus.m_iStageID != 0 ? 1 : 0), 0, Math.Max(0, c - 1));
        var last = new StageInfo();
        last.Initialize(pvp?.m_iLastleagueGroup ?? 0);
        // Starts at the last league rather than at the focus, so when the two differ the strip
        // glides from one to the other.
        SetStripX(spacing - spacing * Math.Max(1, last.m_iStageGroupID));
    }

    /// <summary>
    /// The name carries the index by which InitScrollSnap finds the tile again. On null the callers
    /// don't advance their counter, so the index goes to the next tile.
    /// </summary>
    private GameObject? MakeTile(string template, int n, float spacing)
    {
        var tile = UIMgr.Instance.CreateUIObject(template, Content);
        if (tile == null) return null;
        tile.name = string.Format("Stage_Group_{0}", n);
        var rt = tile.GetComponent<RectTransform>()!;
        rt.anchoredPosition3D = new Vector3(spacing * n, 0f, 0f);
        return tile;
    }

    private void SetStripX(float x)
    {
        if (m_uScrollRect != null) m_uScrollRect.anchoredPosition = new Vector2(x, m_uScrollRect.anchoredPosition.Y);
    }

    // ---- tiles ----

    private static void TileText(Transform tile, string path, string text)
    {
        // A path that the template lacks is skipped silently, as in the other tile helpers, so
        // alley and league templates may differ in their parts.
        var t = tile.Find(path)?.gameObject.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    private static void TileActive(Transform tile, string path, bool visible) => tile.Find(path)?.gameObject.SetActive(visible);

    private static void TileButton(Transform tile, string path, Action action)
    {
        var b = tile.Find(path)?.gameObject.GetComponent<Button>();
        if (b == null) return;
        // Clears earlier actions first, so that filling a tile again doesn't make one press run
        // several.
        b.onClick.RemoveAllListeners();
        b.onClick.AddListener(action);
    }

    private static void TileSprite(Transform tile, string path, string sprite)
    {
        var img = tile.Find(path)?.gameObject.GetComponent<Image>();
        // An empty name or a sprite that doesn't load leaves the template's picture in place.
        if (img != null && sprite.Length > 0 && UIMgr.Instance.LoadUI(sprite) is { } s) img.sprite = s;
    }

    private static void TileGauge(Transform tile, string path, float ratio) => UIMgr.SetRatio(tile.Find(path), Math.Clamp(ratio, 0f, 1f));

    /// <summary>
    /// The stage id stands for the whole alley: lock, pin picture, ball warning and tile picture
    /// are worked out from it. Progress comes from the group's list.
    /// </summary>
    public void InitStageGroup(Transform tile, int groupNumber, int stageID)
    {
        var list = dic_StageGroup.TryGetValue(groupNumber, out var l) ? l : new List<int>();
        TileText(tile, "txt_StageName", string.Format("{0} {1}", groupNumber, UIShared.Text(900000013)));
        int cleared = SaveUserData.GetCurrentStageNumber(groupNumber, list.Count);
        TileText(tile, "StageState/Current/txt_Current_Value", string.Format("{0} / {1}", cleared, list.Count));
        // An empty list would divide by zero, so the gauge stays at 0.
        TileGauge(tile, "StageState/Current/img_GaugeBack/img_Gauge", list.Count > 0 ? cleared / (float)list.Count : 0f);
        TileText(tile, "RewardBox/txt_Reward_Name", UIShared.Text(900000015));
        TileText(tile, "RewardBox/txt_Reward_Gold", "");
        TileText(tile, "btn_Enter/txt_Enter", UIShared.Text(900000016));
        bool locked = GetThemeLockState(stageID);
        TileActive(tile, "img_Lock_Box", locked);
        if (locked) TileText(tile, "img_Lock_Box/txt_Lock_Desc", CommonData.Instance.GetLocalString(900000385, groupNumber));
        TileButton(tile, "btn_Enter", () => btn_Stage_Enter_OnClick(groupNumber));
        // Alley numbers start at 1 but reward data is indexed from 0, hence the minus one here and
        // in the calls below.
        TileButton(tile, "StageState/Current/img_GaugeBack/btn_Stage_Result", () => btn_StageReward_OnClick(tile, groupNumber - 1));
        // The "Crown rewards" bar opens the same rewards as the gift on the progress line.
        TileButton(tile, "RewardBox", () => btn_StageReward_OnClick(tile, groupNumber - 1));
        TileText(tile, "StageState/btn_Pin_bg/img_Pin/txt_Pin_Level", string.Format("Level {0}", groupNumber));
        UIMgr.SetStagePinImage(tile.Find("StageState/btn_Pin_bg/img_Pin")?.gameObject, stageID);
        TileActive(tile, "StageState/btn_Pin_bg/Pin_Guide", false);
        TileText(tile, "StageState/btn_Pin_bg/Pin_Guide/txt_Pin_Guide", UIShared.Text(900000581));
        TileButton(tile, "StageState/btn_Pin_bg", () => TogglePinGuide(tile, "StageState/btn_Pin_bg/Pin_Guide"));
        bool weak = NeedBallUpgrade(stageID);
        TileActive(tile, "Stage_Level", weak);
        if (weak) TileText(tile, "Stage_Level/img_Stage_LevelGuide/txt_Stage_LevelGuide", CommonData.Instance.GetLocalString(900000580, GetPinLevel(stageID)));
        var info = new StageInfo();
        // Without a picture of its own the alley takes one of nine in turn: alley 9 gets
        // Stage_Lobby_09 and alley 10 gets (10 - 1) % 9 + 1, so Stage_Lobby_01 again.
        TileSprite(tile, "StageState/img_Stage", info.Initialize(stageID) && info.m_sStageSprite.Length > 0 ? info.m_sStageSprite : string.Format("Stage_Lobby_0{0}", (groupNumber - 1) % 9 + 1));
        CheckStageReward(tile, groupNumber - 1);
    }

    private static void TogglePinGuide(Transform tile, string path)
    {
        var g = tile.Find(path);
        if (g != null) g.gameObject.SetActive(!g.gameObject.activeSelf);
    }

    /// <summary>
    /// The index is the tile's place in the strip and picks the saved trophy entry, while the row
    /// supplies the league's rules and prices.
    /// </summary>
    public void InitLeagueGroup(Transform tile, int stageID, int leagueIndex)
    {
        var row = KTableHelper.GetStageTable(stageID);
        if (row == null) return;
        var pvp = SaveUserData.GetUserData<LeagueStage>(E_USER_DATA.DATA_PVP);
        // A league beyond the end of the saved list, or a missing save, shows 0 trophies.
        int trophies = pvp?.lst_LeagueTrophy != null && leagueIndex < pvp.lst_LeagueTrophy.Count ? pvp.lst_LeagueTrophy[leagueIndex] : 0;
        TileText(tile, "txt_LeagueName", CommonData.Instance.GetLocalString(900000073, row.m_nStageGroup));
        TileText(tile, "LeagueState/Current/txt_Current_Value", string.Format("{0}/{1}", trophies, row.m_nMaxPoint));
        TileGauge(tile, "LeagueState/Current/img_GaugeBack/img_Gauge", row.m_nMaxPoint > 0 ? trophies / (float)row.m_nMaxPoint : 0f);
        TileText(tile, "LeagueState/Win/txt_Win_Value", string.Format("+{0}", row.m_nWinPoint));
        TileText(tile, "LeagueState/Win/txt_Win_Name", UIShared.Text(900000116));
        TileText(tile, "LeagueState/Lose/txt_Lose_Value", string.Format("-{0}", row.m_nLosePoint));
        TileText(tile, "LeagueState/Lose/txt_Lose_Name", UIShared.Text(900000117));
        TileText(tile, "RewardBox/txt_Reward_Name", UIShared.Text(900000014));
        TileText(tile, "RewardBox/txt_Reward_Gold", Util.ConvertNumberUnit(row.m_nGoldReward));
        TileText(tile, "LeagueState/btn_Pin_bg/img_Pin/txt_Pin_Level", string.Format("Level {0}", leagueIndex + 1));
        UIMgr.SetStagePinImage(tile.Find("LeagueState/btn_Pin_bg/img_Pin")?.gameObject, stageID);
        TileActive(tile, "LeagueState/btn_Pin_bg/Pin_Guide", false);
        TileText(tile, "LeagueState/btn_Pin_bg/Pin_Guide/txt_Pin_Guide", UIShared.Text(900000581));
        TileButton(tile, "LeagueState/btn_Pin_bg", () => TogglePinGuide(tile, "LeagueState/btn_Pin_bg/Pin_Guide"));
        bool weak = NeedBallUpgrade(stageID);
        TileActive(tile, "Stage_Level", weak);
        if (weak) TileText(tile, "Stage_Level/img_Stage_LevelGuide/txt_Stage_LevelGuide", CommonData.Instance.GetLocalString(900000580, GetPinLevel(stageID)));
        // Trophies still to be won: a league that opens at 500 shows 80 to a player with 420. At 0
        // or below the lock goes and the enter button gets its action.
        int missing = row.m_nUnLockPoint - SaveUserData.GetTotalTrophyCount();
        TileActive(tile, "img_Lock_Box", missing > 0);
        if (missing <= 0) TileButton(tile, "btn_Enter", () => btn_Enter_OnClick(row.m_nStageGroup));
        else TileText(tile, "img_Lock_Box/txt_Lock_Desc", CommonData.Instance.GetLocalString(900000119, missing));
        TileText(tile, "btn_Enter/txt_Enter_Value", Util.ConvertNumberUnit(row.m_nAdmission));
        TileText(tile, "btn_Enter/txt_Enter", UIShared.Text(900000118));
        var info = new StageInfo();
        // The index starts at 0 here, so index 9 wraps to Stage_Lobby_01 without the minus one
        // used for alleys.
        TileSprite(tile, "LeagueState/img_Stage", info.Initialize(stageID) && info.m_sStageSprite.Length > 0 ? info.m_sStageSprite : string.Format("Stage_Lobby_0{0}", leagueIndex % 9 + 1));
    }

    /// <summary>Four or more of the six equipped balls are too weak for the stage's pins (an empty slot counts as weak).</summary>
    public static bool NeedBallUpgrade(int stageID)
    {
        var s = new StageInfo();
        s.Initialize(stageID);
        int cut = Util.GetSystemValue(E_SYSTEM.STAGE_CUT_LINE);
        var balls = SaveUserData.GetEquipBallList();
        int weak = 0;
        foreach (int id in balls)
        {
            var item = id != 0 && id != ProbabilityItemBox.NO_ITEM ? InventoryMgr.Instance.GetInventoryItem(id) : null;
            if (item == null) { weak++; continue; }
            int power = item.m_iAddPowerLevel + s.m_iAddPowerLevel + (int)item.GetStatusValue(E_STATUS.POWER_LEVEL);
            int curve = item.m_iAddCurveLevel + s.m_iAddCurveLevel + (int)item.GetStatusValue(E_STATUS.CURVE_LEVEL);
            // A ball is weak when both its power and its curve are at or below the cut line; being
            // above it in one of them is enough. Each figure adds the item's level, the stage's
            // level and the status value.
            if (cut >= power && cut >= curve) weak++;
        }
        // More than half must be weak: with six balls the limit is 3, so three weak ones pass and
        // four raise the warning. An empty list gives 0 < 0, so no warning.
        return 0.5f * balls.Count < weak;
    }

    public static int GetPinLevel(int stageID)
    {
        var s = new StageInfo();
        s.Initialize(stageID);
        return (int)s.m_iPinLevel;
    }

    /// <summary>An alley is locked while the player's trophies are below those of the league of the same number.</summary>
    public bool GetThemeLockState(int stageID)
    {
        var league = GetLeagueStage(stageID);
        // Having exactly the required trophies opens the alley, and so does having no league to
        // compare with.
        return league != null && SaveUserData.GetTotalTrophyCount() < league.m_iUnlockTrophyCount;
    }

    /// <summary>
    /// Finds the league with the same group number. An alley past the last league falls back on the
    /// last one that loads, so with five leagues alley 7 is held to league 5. Each call reads the
    /// stage table again.
    /// </summary>
    public static StageInfo? GetLeagueStage(int stageID)
    {
        var s = new StageInfo();
        s.Initialize(stageID);
        StageInfo? last = null;
        foreach (int id in GetStageGroup(E_PLAY_TYPE.PVP).Keys)
        {
            var l = new StageInfo();
            if (!l.Initialize(id)) continue;
            last = l;
            if (l.m_iStageGroupID == s.m_iStageGroupID) return l;
        }
        return last;
    }

    /// <summary>
    /// One reward ready to take is enough to run the button's animation and show the mark.
    /// groupIndex counts from 0.
    /// </summary>
    public void CheckStageReward(Transform tile, int groupIndex)
    {
        var data = SaveUserData.GetStageRewardData(groupIndex);
        bool claimable = false;
        for (int r = 0; r < (data.lst_RewardData?.Count ?? 0); r++)
            if (SaveUserData.PossibleTakeStageReward(groupIndex, r)) { claimable = true; break; }
        var btn = tile.Find("StageState/Current/img_GaugeBack/btn_Stage_Result");
        var an = btn?.gameObject.GetComponent<UIAnimator>();
        if (an != null) an.enabled = claimable;
        // Puts the button back to its normal size, whatever size the animation had given it when
        // it was switched off.
        if (!claimable && btn != null) btn.localScale = Vector3.One;
        TileActive(tile, "StageState/Current/img_GaugeBack/img_Result_exclamationMark", claimable);
    }

    // ---- carousel ----

    public void InitScrollSnap(int count)
    {
        // Run this after the tiles are made, since they are looked up by name, and before anything
        // that moves the strip.
        m_uScrollRect = PathComponent<RectTransform>("Scroll View");
        lst_uRectTransform = new List<RectTransform>();
        for (int i = 0; i < count; i++)
            if (FindPath(string.Format("Scroll View/Content/Stage_Group_{0}", i))?.gameObject.GetComponent<RectTransform>() is { } rt) lst_uRectTransform.Add(rt);
        m_uCenter = PathComponent<RectTransform>("Center");
        m_uLeft = PathComponent<RectTransform>("Left");
        m_uRight = PathComponent<RectTransform>("Right");
        // Both arrays must match the tile list in length, as UpdateScrollViewSnap writes to them
        // by tile index.
        m_fDistance = new float[lst_uRectTransform.Count];
        m_fReposiedDistance = new float[lst_uRectTransform.Count];
        if (lst_uRectTransform.Count >= 2) m_fItemInterval = (int)MathF.Abs(lst_uRectTransform[1].anchoredPosition.X - lst_uRectTransform[0].anchoredPosition.X);
        m_iMinItem = 0;
    }

    private RectTransform? GetCenterTransform()
    {
        if (Input.GetMouseButtonDown(0)) { m_vMousePosition = Input.mousePosition; return m_uCenter; }
        // On the frame of release the reference moves to a side marker: a drag to the right
        // measures from the left one, and any other release, even without movement, from the right
        // one. The next frame measures from the centre again.
        if (Input.GetMouseButtonUp(0)) return Input.mousePosition.X - m_vMousePosition.X > 0 ? m_uLeft : m_uRight;
        return m_uCenter;
    }

    public void UpdateScrollViewSnap()
    {
        if (m_uScrollRect == null || lst_uRectTransform.Count == 0) return;
        var reference = GetCenterTransform();
        if (reference == null) return;
        float rx = reference.transform.position.X;
        // Length of the whole loop: nine tiles at 560 make 5040.
        float span = m_fItemInterval * lst_uRectTransform.Count;
        float best = float.MaxValue;
        int nearest = 0;
        for (int i = 0; i < lst_uRectTransform.Count; i++)
        {
            var tile = lst_uRectTransform[i];
            float d = rx - tile.transform.position.X;
            m_fDistance[i] = d;
            m_fReposiedDistance[i] = MathF.Abs(d);
            // Moves a tile more than one loop away by exactly one loop, which makes the strip
            // endless. With a span of 1680, a tile 1700 to the left ends up 20 to the left. Its
            // old distance still counts in this pass.
            if (span > 0f && d > span) tile.anchoredPosition = new Vector2(tile.anchoredPosition.X + span, tile.anchoredPosition.Y);
            else if (span > 0f && d < -span) tile.anchoredPosition = new Vector2(tile.anchoredPosition.X - span, tile.anchoredPosition.Y);
            // On a tie the later index wins.
            if (m_fReposiedDistance[i] <= best) { best = m_fReposiedDistance[i]; nearest = i; }
        }
        if (m_FoceMinItem >= 0)
        {
            // The target is dropped once its tile is the nearest and within 2 units; until then it
            // overrides the nearest tile, so passing other tiles on the way doesn't stop the
            // glide.
            if (nearest == m_FoceMinItem && best < 2f) m_FoceMinItem = -1;
            else m_iMinItem = Math.Min(m_FoceMinItem, lst_uRectTransform.Count - 1);
        }
        else m_iMinItem = nearest;
        // No snapping while the button is held, so the easing doesn't pull against a drag.
        if (Input.GetMouseButton(0)) return;
        // The strip goes to the tile's position negated, which brings the tile to the middle; a
        // tile at 1120 needs the strip at -1120.
        LerpMainContent(-lst_uRectTransform[m_iMinItem].anchoredPosition.X);
    }

    private void LerpMainContent(float x)
    {
        if (m_uScrollRect == null) return;
        // Covers a share of the remaining way, so the glide slows as it arrives. At 60 frames a
        // second the share is 15 / 60 = 0.25; the clamp keeps a frame longer than 1/15 second from
        // overshooting.
        float nx = MathUtil.Lerp(m_uScrollRect.anchoredPosition.X, x, Math.Clamp(Time.deltaTime * 15f, 0f, 1f));
        m_uScrollRect.anchoredPosition = new Vector2(nx, m_uScrollRect.anchoredPosition.Y);
    }

    public void btn_Left_OnClick()
    {
        UIShared.PlayCommonButtonSound();
        // Steps from the current target, not from the tile in view, so quick presses add up: two
        // presses at 4 lead to 2. The arrows stop at the first and last tile although dragging can
        // go round.
        m_FoceMinItem = Math.Max(0, m_iMinItem - 1);
        m_iMinItem = m_FoceMinItem;
    }

    public void btn_Right_OnClick()
    {
        UIShared.PlayCommonButtonSound();
        // The inner Max keeps the result at 0 when there are no tiles.
        m_FoceMinItem = Math.Min(Math.Max(0, lst_uRectTransform.Count - 1), m_iMinItem + 1);
        m_iMinItem = m_FoceMinItem;
    }

    // ---- entering ----

    /// <summary>The crown rewards of the centred alley.</summary>
    public void btn_StageReward_OnClick(Transform tile) => btn_StageReward_OnClick(tile, m_iMinItem);

    /// <summary>
    /// The crown rewards of the tile pressed: a neighbour tile half in view is pressable too, so the group
    /// comes from the tile, not from whichever tile the carousel has centred.
    /// </summary>
    public void btn_StageReward_OnClick(Transform tile, int groupIndex)
    {
        UIShared.PlayCommonButtonSound();
        (UIMgr.Instance.AddUIPopup("UIPopup_StageReward") as UIPopup_StageReward)?.InitPopup(tile, groupIndex);
    }

    public void btn_Stage_Enter_OnClick(int groupNumber)
    {
        UIShared.PlayCommonButtonSound();
        if (!dic_StageGroup.TryGetValue(groupNumber, out var list)) return;
        if (UIMgr.Instance.AddUIPopup("UIPopup_Stage") is not UIPopup_Stage stage) return;
        // Passes a copy because InitStage sorts the list it receives.
        stage.InitStage(groupNumber, new List<int>(list));
        // Hidden after the stage list is open, so a failed opening leaves the carousel in view.
        // UIPopup_Stage.Terminate shows it again.
        _objRoot?.SetActive(false);
    }

    /// <summary>
    /// Checks trophies, then gold, then the connection. Enough gold leads on to the search; too
    /// little leads to the gem offer instead, and the entry price is compared here but not taken.
    /// </summary>
    public void btn_Enter_OnClick(int leagueGroup)
    {
        UIShared.PlayCommonButtonSound();
        var info = new StageInfo();
        if (!info.Initialize(LEAGUE_STAGE_BASE + leagueGroup)) return;
        if (!EnterLeaguePossible(info)) return;
        int gold = SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.GOLD);
        if (gold >= info.m_iAdmission)
        {
            var net = NetworkMgr.Exists ? NetworkMgr.Instance : null;
            if (net == null) { OpenMatching(info, leagueGroup); return; }
            // Brings the stored state in line with the client's real connection before
            // isConnecting is read; a missing client counts as disconnected.
            net.ChangeNetworkState(net.Client?.IsConnected == true ? E_NETWORK_STATE.CONNECT : E_NETWORK_STATE.DISCONNECT);
            if (net.isConnecting) OpenMatching(info, leagueGroup);
            else if (!m_bWaitConnect) UIMgr.Instance.StartCoroutine(CoWaitConnect(info, leagueGroup));
            return;
        }
        int lack = info.m_iAdmission - gold;
        // Shortfall and price are worked out once and kept by the callback, so the player pays
        // what the offer showed.
        int price = GemPrice(lack, Util.GetAddGoldPercent());
        if (UIMgr.Instance.AddUIPopup("UIPopup_TwoButton_Icon") is not UIPopup_TwoButton_Icon offer) return;
        offer.LackMoney(lack, price, () =>
        {
            // Gems are checked on confirming. Too few lead to a notice whose action closes the
            // popups and goes to the gem shop, and nothing is charged.
            if (SaveUserData.GetGoods(E_ITEM_GROUP_TYPE.JEWEL) < price)
            {
                UIMgr.Instance.CreateNoticPopup_TwoButton(UIShared.Text(900000806), UIShared.Text(900000063), () =>
                {
                    UIMgr.Instance.PopAllUIPopup();
                    (UIMgr.Instance.CurrentUI as UI_Lobby)?.GoToProduct(E_SHOP_GOODS_TYPE.JEWEL);
                });
                return;
            }
            // Buys exactly the missing gold and closes the offer. The search doesn't start by
            // itself: the player presses enter again and now passes the gold check.
            SaveUserData.AddJewel(-price, true);
            SaveUserData.AddGold(lack, true);
            offer.Close(400100015);
        });
    }

    /// <summary>Gems for a gold shortfall: 20 gold a gem, scaled by the level's gold multiplier, rounded up.</summary>
    public static int GemPrice(int lack, float goldPercent)
    {
        // A multiplier of zero or less counts as 1, which avoids dividing by zero.
        if (goldPercent <= 0f) goldPercent = 1f;
        // A shortfall of 1510 at multiplier 1 is 75.5, so 76 gems; 1500 at 1.5 is 50.
        return (int)MathF.Ceiling(lack / 20f / goldPercent);
    }

    public static bool EnterLeaguePossible(StageInfo info) => SaveUserData.GetTotalTrophyCount() >= info.m_iUnlockTrophyCount;

    /// <summary>
    /// True while CoWaitConnect is waiting, so that pressing enter again doesn't start a second
    /// attempt.
    /// </summary>
    private bool m_bWaitConnect;

    /// <summary>
    /// Connects once and opens the search as soon as the relay is up. A connection attempt that fails (it has
    /// its own time limit) opens the search anyway, where the computer rival steps in.
    /// </summary>
    public IEnumerator CoWaitConnect(StageInfo info, int league)
    {
        m_bWaitConnect = true;
        var net = NetworkMgr.Instance;
        net.UsePlayerIdentity();
        net.Connect();
        while (!net.isConnecting && net.IsConnectPending) yield return null;
        // Cleared before the checks below, so that every way out of the wait lets a later press
        // try again.
        m_bWaitConnect = false;
        // The player may have closed the carousel during the wait; opening the search then would
        // bring it up unasked.
        if (_objRoot == null || UIMgr.Instance.PeekExistPopup("UIPopup_StageGroup") == null) yield break;
        OpenMatching(info, league);
    }

    public void OpenMatching(StageInfo info, int league)
    {
        // Stores the stage and mode before the matching popup opens.
        LobbyPlay.SetStage(info, E_GAME_MODE.VERSUS);
        CommonData.Instance.m_iVersusCount = 2;
        // The start message goes out just when connected, but the matching popup opens either way.
        // The identity is set again because a connection that was already up skips CoWaitConnect.
        if (NetworkMgr.Instance.isConnecting)
        {
            NetworkMgr.Instance.UsePlayerIdentity();
            UIShared.SendSceneEvent(SceneMsgID.LOBBY_UI_MATCHING_START, league);
        }
        (UIMgr.Instance.AddUIPopup("UIPopup_Matching") as UIPopup_Matching)?.InitWindow(league);
    }
}
