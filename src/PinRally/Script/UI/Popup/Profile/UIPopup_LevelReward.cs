using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>
/// What each player level does to the gold bought in the shop: one row per run of levels with the same
/// factor, read from the level table up to the top level, so the pop-up says what a purchase pays.
/// </summary>
public class UIPopup_LevelReward : UIPopupBase
{
    public UIPopup_LevelReward() { _lastDepth = -99; }
    public override string UIID => ClassPrefix + "UIPopup_LevelReward";

    public override bool OnEnter()
    {
        UIShared.PlayPopupSound();
        return base.OnEnter();
    }

    public override bool InitializeUI()
    {
        foreach (var (control, text) in new[] { ("txt_Name", 900000551), ("txt_CategoryLevel", 900000552), ("txt_Category_Bouns", 900000553) })
            if (_dicControlList.ContainsKey(control)) SetTextValue(control, UIShared.Text(text));
        var bands = BonusBands();
        int shown = 0;
        for (int i = 1; FindPath(RowPath(i)) is { } row; i++)
        {
            bool used = i <= bands.Count;
            row.gameObject.SetActive(used);
            if (!used) continue;
            var (from, to, factor) = bands[i - 1];
            SetRowText(row, "Level", from == to ? from.ToString(CultureInfo.InvariantCulture) : string.Format(CultureInfo.InvariantCulture, "{0} - {1}", from, to));
            SetRowText(row, "Bonus", FactorText(factor));
            shown++;
        }
        if (shown < bands.Count) Log.Warning(string.Format(CultureInfo.InvariantCulture, "UIPopup_LevelReward shows {0} of {1} level bands", shown, bands.Count));
        return base.InitializeUI();
    }

    private static string RowPath(int i) => string.Format(CultureInfo.InvariantCulture, "img_BG/Table/Row_{0:00}", i);

    private static void SetRowText(Transform row, string child, string text)
    {
        if (row.Find(child)?.gameObject.GetComponent<Text>() is { } t) t.text = text;
    }

    /// <summary>"x2": the shop's gold is multiplied by the level's factor.</summary>
    public static string FactorText(float factor) => "x" + factor.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>Runs of consecutive levels (1 to the top level) sharing one shop gold factor, in level order.</summary>
    public static List<(int From, int To, float Factor)> BonusBands()
    {
        var bands = new List<(int From, int To, float Factor)>();
        int top = Util.GetSystemValue(E_SYSTEM.MAX_LEVEL);
        for (int level = 1; level <= top; level++)
        {
            var row = KTableHelper.GetUserLevelTable(110000000 + level);
            if (row == null) break;
            float factor = row.m_nShop_GoldAdd;
            if (bands.Count > 0 && bands[^1].Factor == factor) bands[^1] = (bands[^1].From, level, factor);
            else bands.Add((level, level, factor));
        }
        return bands;
    }

    public override bool RegisterControls()
    {
        SetButtonAction("btn_Close", () =>
        {
            Close(400100015);
            UIShared.PlayCommonButtonSound();
        });
        return base.RegisterControls();
    }
}
