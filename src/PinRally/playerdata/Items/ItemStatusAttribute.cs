using PinRally.Engine.Core;

namespace PinRally;

/// <summary>One status of an item: its key, its value at the item's level, its texts, gauge maximum and apply type.</summary>
public class ItemStatusAttribute
{
    public int m_iID;
    public float m_fValue;
    public int m_iLocalID;
    public int m_iLocalDescID;
    public int m_iStatusLimit;
    public E_ITEM_STATUS_APPLY_TYPE m_eApplyType;

    public ItemStatusAttribute() { }

    public ItemStatusAttribute(ItemStatusAttribute other)
    {
        m_iID = other.m_iID;
        m_fValue = other.m_fValue;
        m_iLocalID = other.m_iLocalID;
        m_iLocalDescID = other.m_iLocalDescID;
        m_iStatusLimit = other.m_iStatusLimit;
        m_eApplyType = other.m_eApplyType;
    }

    public int ID => m_iID;
    public float VALUE => m_fValue;
    public int LOCALID => m_iLocalID;
    public int STATUS_LIMIT => m_iStatusLimit;

    /// <summary>False for the empty key; false with an error line when the status row is missing.</summary>
    public bool Initialize(int statusID, float value)
    {
        if (statusID == (int)E_STATUS.NONE) return false;
        var row = KTableHelper.GetItemStatusTable(statusID);
        if (row == null)
        {
            Log.Error(string.Format("[Item - Initialize] Not Found ItemStatusTable Data. ID = {0}", statusID));
            return false;
        }
        m_iID = statusID;
        m_fValue = value;
        m_iLocalID = row.m_nStatusName;
        m_iLocalDescID = row.m_nStatusDescription;
        m_iStatusLimit = row.m_nStatusLimit;
        m_eApplyType = (E_ITEM_STATUS_APPLY_TYPE)row.m_nApplyType;
        return true;
    }

    public void SetStatusValue(float value) => m_fValue = value;
}
