using System.Globalization;
using System.Numerics;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// The trophy-ranking rows shared by the lobby's ranking page and the ranking pop-up: rank or medal,
/// nickname, avatar and trophies, the player's own row on its own background.
/// </summary>
public static class UIRanking
{
    public const string ROW_TEMPLATE = "Prefabs/UI/UIParts/img_Ranking_Back";
    public const string MY_ROW_SPRITE = "Rank_bg_01";

    /// <summary>The column titles, where the layout has them.</summary>
    public static readonly (string Control, int Text)[] TITLES =
        { ("txt_Rank_Name", 900000222), ("txt_Ranking_Name", 900000223), ("txt_Player_Name", 900000224), ("txt_Trophy_Name", 900000225) };

    /// <summary>
    /// The list the online services loaded, in its order. The player's own row shows the nickname and avatar
    /// the profile has now: the list is loaded on the way into the lobby, so a change made since would
    /// otherwise stay unseen until the next load.
    /// </summary>
    public static List<RankingItem> GetRankData()
    {
        var rows = CommonData.Instance.listRanking.ToList();
        if (SaveUserData.GetUserData<Profile>(E_USER_DATA.DATA_PROFILE) is not { } profile) return rows;
        for (int i = 0; i < rows.Count; i++)
        {
            if (!rows[i].m_bIsMyRank) continue;
            var row = rows[i];
            row.m_sName = profile.m_sName ?? "";
            row.m_iAvatarNumber = profile.m_iAvatarNumber;
            rows[i] = row;
        }
        return rows;
    }

    public static void SetTitles(UIBase ui)
    {
        foreach (var (control, text) in TITLES)
            if (ui.Controls.ContainsKey(control)) ui.SetTextValue(control, UIShared.Text(text));
    }

    /// <summary>One row per entry under the scroll view's content; the content grows to hold them all.</summary>
    public static void Build(Transform? scrollView, IEnumerable<RankingItem> entries, Queue<GameObject> rows)
    {
        var content = scrollView?.Find("Viewport/Content");
        if (scrollView == null || content == null || !Engine.Assets.AssetRegistry.HasTemplate(ROW_TEMPLATE)) return;
        foreach (var entry in entries)
        {
            var row = UIMgr.Instance.CreateUIObject(ROW_TEMPLATE, content);
            if (row == null) return;
            Initialize_RankingItem(row, entry);
            rows.Enqueue(row);
        }
        var grid = scrollView.gameObject.GetComponentInChildren<GridLayoutGroup>();
        var rt = grid?.gameObject.GetComponent<RectTransform>();
        if (grid != null && rt != null) rt.sizeDelta = new Vector2(rt.sizeDelta.X, (grid.spacing.Y + grid.cellSize.Y) * rows.Count);
    }

    public static void Initialize_RankingItem(GameObject root, RankingItem item)
    {
        if (root.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition3D = Vector3.Zero;
        root.transform.localScale = Vector3.One;
        if (item.m_bIsMyRank && root.GetComponent<Image>() is { } back && UIMgr.Instance.LoadUI(MY_ROW_SPRITE) is { } mine) back.sprite = mine;
        var medal = root.transform.Find("img_Ranking")?.gameObject.GetComponent<Image>();
        var number = root.transform.Find("txt_Ranking")?.gameObject.GetComponent<Text>();
        long r = item.m_lRank;
        if (r >= 1 && r <= 3)
        {
            if (medal != null)
            {
                medal.enabled = true;
                if (UIMgr.Instance.LoadUI(string.Format(CultureInfo.InvariantCulture, "Rank_Medal_0{0}", r)) is { } s) medal.sprite = s;
            }
            if (number != null) number.enabled = false;
        }
        else
        {
            if (medal != null) medal.enabled = false;
            if (number != null)
            {
                number.enabled = true;
                number.text = r <= 0 || r > CommonData.FIND_RANK_COUNT ? "-" : r.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (root.transform.Find("txt_RankerName")?.gameObject.GetComponent<Text>() is { } name) name.text = item.m_sName;
        if (root.transform.Find("txt_Trophy_Count")?.gameObject.GetComponent<Text>() is { } trophies) trophies.text = item.m_iTrophy.ToString(CultureInfo.InvariantCulture);
        if (root.transform.Find("img_Picture_bg/img_Picture")?.gameObject.GetComponent<Image>() is { } picture
            && UIMgr.Instance.LoadUI(Util.GetAvatarName(item.m_iAvatarNumber)) is { } avatar) picture.sprite = avatar;
    }

    /// <summary>Every row goes at once.</summary>
    public static void DestroyRankingItem(Queue<GameObject> rows)
    {
        while (rows.Count > 0)
        {
            var row = rows.Dequeue();
            if (row.IsAlive) GameObject.DestroyImmediate(row);
        }
    }
}
