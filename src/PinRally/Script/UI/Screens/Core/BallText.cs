using System.Numerics;

namespace PinRally;

/// <summary>How the screens write a ball: its name, level, kind and the kind's colour.</summary>
public static class BallText
{
    public static Item? OwnedItem(IngameBallData ball) => ball.m_iItemID == 0 ? null : InventoryMgr.Instance.GetInventoryItem(ball.m_iItemID);

    /// <summary>Owned and a novice ball, or owned at its top level.</summary>
    public static bool IsMaxLevel(IngameBallData ball) => ball.m_iItemID != 0 && InventoryMgr.Instance.IsMaxLevel(ball.m_iItemID);

    /// <summary>"" without a ball; "LV.1" for a novice ball; "LV.MAX" at the top level; else "LV.n".</summary>
    public static string LevelString(IngameBallData ball)
    {
        if (ball.m_iItemID == 0 || InventoryMgr.Instance.GetItem(ball.m_iItemID) == null) return "";
        if ((E_ITEM_CATEGORY_DETAIL)ball.m_eDetailType == E_ITEM_CATEGORY_DETAIL.NOVICE_BALL) return "LV.1";
        if (IsMaxLevel(ball)) return "LV.MAX";
        return string.Format("LV.{0}", ball.m_iLevel);
    }

    public static string Name(IngameBallData ball) => ball.m_iLocalID == 0 ? "" : UIShared.Text(ball.m_iLocalID);

    public static string CategoryName(IngameBallData ball) =>
        ball.m_iItemID == 0 ? "" : Util.GetCategoryGroupName(E_ITEM_CATEGORY.BALL, (E_ITEM_CATEGORY_DETAIL)ball.m_eDetailType);

    public static Vector4 CategoryColor(IngameBallData ball)
    {
        if (ball.m_iItemID == 0) return Vector4.One;
        var (r, g, b, a) = Util.GetCategoryDetailColor((E_ITEM_CATEGORY_DETAIL)ball.m_eDetailType);
        return new Vector4(r / 255f, g / 255f, b / 255f, a / 255f);
    }
}
