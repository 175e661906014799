using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One row of the item comparison: a status name, both items' values and their gauges at the current and max level.</summary>
public class CompareStatus
{
    public Text? txt_StatusName;
    public Text? txt_LeftValue;
    public Text? txt_RightValue;
    public Image? img_LeftGuage;
    public Image? img_RightGauge;
    public Image? img_MaxLeftGauge;
    public Image? img_MaxRightGuage;

    /// <summary>Binds the row's controls under <paramref name="root"/>; a control not found stays unset.</summary>
    public void Init(Transform? root)
    {
        if (root == null) return;
        T? Find<T>(string path) where T : class => root.Find(path)?.gameObject.GetComponent<T>();
        txt_StatusName = Find<Text>("txt_Status_Name");
        img_LeftGuage = Find<Image>("Left/img_Left_Frame/img_Left_Gauge");
        img_MaxLeftGauge = Find<Image>("Left/img_Left_Frame/img_Left_Max");
        txt_LeftValue = Find<Text>("Left/img_Left_Frame/txt_Left_Value");
        img_RightGauge = Find<Image>("Right/img_Right_Frame/img_Right_Gauge");
        img_MaxRightGuage = Find<Image>("Right/img_Right_Frame/img_Right_Max");
        txt_RightValue = Find<Text>("Right/img_Right_Frame/txt_Right_Value");
    }

    /// <summary>Shows status <paramref name="index"/> of two items of the same kind.</summary>
    public void Update(Item left, Item right, int index)
    {
        var a = left.GetStatus(index);
        var b = right.GetStatus(index);
        var amax = left.GetItemMaxStatus(index);
        var bmax = right.GetItemMaxStatus(index);
        if (a == null || b == null) return;
        if (txt_StatusName != null) txt_StatusName.text = CommonData.Instance.GetLocalString(a.m_iLocalID);
        if (txt_LeftValue != null) txt_LeftValue.text = a.m_fValue.ToString(CultureInfo.InvariantCulture);
        if (txt_RightValue != null) txt_RightValue.text = b.m_fValue.ToString(CultureInfo.InvariantCulture);
        UIMgr.SetRatio(img_LeftGuage, Ratio(a));
        UIMgr.SetRatio(img_RightGauge, Ratio(b));
        UIMgr.SetRatio(img_MaxLeftGauge, Ratio(amax));
        UIMgr.SetRatio(img_MaxRightGuage, Ratio(bmax));
    }

    /// <summary>A status value over its gauge maximum; an empty gauge when there is no maximum.</summary>
    public static float Ratio(ItemStatusAttribute? s) => s == null || s.m_iStatusLimit == 0 ? 0f : s.m_fValue / s.m_iStatusLimit;
}
