using System.Globalization;
using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One status row of the item information: its name, the value now with the next level's gain, and the bars of now and of the top level.</summary>
public struct UI_Status
{
    public Transform? m_uRoot;
    public Text? txt_Name;
    public Text? txt_Value;
    public Image? img_Gauge;
    public Image? img_MaxGauge;

    public bool Initialize(Transform? parent, string template)
    {
        var go = UIMgr.Instance.CreateUIObject(template, parent);
        if (go == null) return false;
        m_uRoot = go.transform;
        txt_Name = go.transform.Find("txt_Status_Name")?.gameObject.GetComponent<Text>();
        img_Gauge = go.transform.Find("img_Slide_Box/img_Current_Value")?.gameObject.GetComponent<Image>();
        txt_Value = go.transform.Find("img_Slide_Box/txt_StatusValue")?.gameObject.GetComponent<Text>();
        img_MaxGauge = go.transform.Find("img_Slide_Box/img_Max_Value")?.gameObject.GetComponent<Image>();
        return true;
    }

    /// <summary>Fills the row from one status at this level, the next level and the top level.</summary>
    public void Update(ItemStatusAttribute current, ItemStatusAttribute next, ItemStatusAttribute max)
    {
        if (txt_Name != null) txt_Name.text = CommonData.Instance.GetLocalString(current.m_iLocalID);
        // A status without a gauge limit shows full bars rather than dividing by zero.
        float limit = current.m_iStatusLimit > 0 ? current.m_iStatusLimit : Math.Max(1f, max.m_fValue);
        UIMgr.SetRatio(img_Gauge, Math.Clamp(current.m_fValue / limit, 0f, 1f));
        UIMgr.SetRatio(img_MaxGauge, Math.Clamp(max.m_fValue / limit, 0f, 1f));
        float gain = next.m_fValue - current.m_fValue;
        if (txt_Value != null)
            txt_Value.text = gain != 0f
                ? string.Format(CultureInfo.InvariantCulture, "{1} <color=#2DFF00>+{0}</color>", gain.ToString("F1", CultureInfo.InvariantCulture), current.m_fValue.ToString("F1", CultureInfo.InvariantCulture))
                : current.m_fValue.ToString("F1", CultureInfo.InvariantCulture);
    }
}
