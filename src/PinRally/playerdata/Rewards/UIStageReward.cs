using PinRally.Engine.Core;
using PinRally.Engine.UI;

namespace PinRally;

/// <summary>One reward card of the stage result: shows a clear-reward entry and credits it when the player takes it.</summary>
public class UIStageReward
{
    public GameObject? m_ugRoot;
    public RectTransform? m_urtRoot;
    public Text? txt_Name;
    public Text? txt_Count;
    public Image? img_Icon;
    public Image? img_BG;
    public Image? img_Grade;
    public StageRewardData m_stData;

    public UIStageReward(GameObject _obj, StageRewardData _data)
    {
        m_ugRoot = _obj;
        m_stData = _data;
        if (_obj == null) return;
        m_urtRoot = _obj.GetComponent<RectTransform>();
        txt_Name = Child<Text>(_obj, "txt_Item_Name");
        txt_Count = Child<Text>(_obj, "txt_Item_Count");
        img_Icon = Child<Image>(_obj, "img_Item_Icon");
        img_BG = Child<Image>(_obj, "img_Item_Box");
        img_Grade = Child<Image>(_obj, "img_Grade");
    }

    private static T? Child<T>(GameObject root, string name) where T : class
    {
        Transform? t = root.transform.Find(name) ?? root.transform.FindDeep(name);
        return t?.gameObject.GetComponent<T>();
    }

    /// <summary>Draws the card: count, name, icon, frame and grade badge.</summary>
    public void Update()
    {
        if (txt_Count != null) txt_Count.text = string.Format("X {0}", m_stData.m_iCount);
        if (txt_Name != null) txt_Name.text = GetItemName();
        if (img_Icon != null) img_Icon.sprite = UIMgr.Instance.LoadUI(GetItemIconName());
        if (img_BG != null) img_BG.sprite = UIMgr.Instance.LoadUI(GetItemGradeBG());
        if (img_Grade != null) img_Grade.sprite = UIMgr.Instance.LoadUI(Util.GetItemGradeSprite((E_ITEM_GRADE)GetGradeType()));
    }

    /// <summary>The advert doubles what the card shows and what it later credits.</summary>
    public void UpdateRewardDouble() => m_stData.m_iCount *= 2;

    /// <summary>The card's item; none for an ID the item table doesn't have, so a bad reward row never makes a bogus inventory entry.</summary>
    private Item? CardItem() => m_stData.m_eType == E_STAGE_REWARD_TYPE.ITEM && Util.IsKnownItem(m_stData.m_iValue)
        ? InventoryMgr.Instance.GetItem(m_stData.m_iValue) : null;

    public string GetItemName() => m_stData.m_eType switch
    {
        E_STAGE_REWARD_TYPE.ITEM => CardItem() is { } item ? CommonData.Instance.GetLocalString(item.m_iLocalName) : "",
        E_STAGE_REWARD_TYPE.JEWEL => CommonData.Instance.GetLocalString(900000443),
        E_STAGE_REWARD_TYPE.GOLD => CommonData.Instance.GetLocalString(900000004),
        _ => "",
    };

    public string GetItemIconName() => m_stData.m_eType switch
    {
        E_STAGE_REWARD_TYPE.ITEM => CardItem()?.m_sItemSpriteName ?? "",
        E_STAGE_REWARD_TYPE.JEWEL => "shop_icon_gem02",
        E_STAGE_REWARD_TYPE.GOLD => "shop_icon_gold05",
        _ => "",
    };

    public string GetItemGradeBG() => m_stData.m_eType switch
    {
        E_STAGE_REWARD_TYPE.GOLD or E_STAGE_REWARD_TYPE.JEWEL => "item_box_White",
        E_STAGE_REWARD_TYPE.ITEM => CardItem() is { } item ? Util.GetItemGradeBGSprite(item.m_eItemGradeType) : "item_box_White",
        _ => "",
    };

    public int GetGradeType() => m_stData.m_eType == E_STAGE_REWARD_TYPE.ITEM ? (int)(CardItem()?.m_eItemGradeType ?? 0) : 0;

    /// <summary>Credits the card: gold or gems saved at once; an item's pieces added, and the item made when it wasn't yet.</summary>
    public void SaveData()
    {
        switch (m_stData.m_eType)
        {
            case E_STAGE_REWARD_TYPE.ITEM:
            {
                if (CardItem() == null) return;
                bool made = InventoryMgr.Instance.GetInventoryItem(m_stData.m_iValue)?.m_bGetItem ?? false;
                InventoryMgr.Instance.AddCount(m_stData.m_iValue, m_stData.m_iCount);
                bool saved = false;
                if (!made)
                {
                    saved = InventoryMgr.Instance.MakeItem(m_stData.m_iValue); // saves the item record when it makes it
                    Log.Warning("Make Item");
                }
                // Otherwise saved here: the added pieces would wait for some later item save.
                if (!saved) CommonData.Instance.SaveData(E_USER_DATA.DATA_ITEM, true);
                break;
            }
            case E_STAGE_REWARD_TYPE.JEWEL:
                SaveUserData.AddJewel(m_stData.m_iCount, true);
                break;
            case E_STAGE_REWARD_TYPE.GOLD:
                SaveUserData.AddGold(m_stData.m_iCount, true);
                break;
        }
        CommonData.Instance.SaveSynchronise();
    }
}
