using System.Globalization;
using System.Text.Json;
using PinRally.Engine.Core;

namespace PinRally;

/// <summary>Small helpers shared by the whole game: system values, JSON of saved records, names, sprites and colours.</summary>
public static class Util
{
    // ---------------- settings, records and time ----------------

    /// <summary>The integer setting of a system key (row 999000000 + key); -1 with an error line when missing.</summary>
    public static int GetSystemValue(E_SYSTEM key)
    {
        var row = KTableHelper.GetSystemTable(999000000 + (int)key);
        if (row == null)
        {
            Log.Error("ERROR!!ERROR!!!ERROR!!ERROR!!");
            return -1;
        }
        return row.m_nvalue;
    }

    /// <summary>
    /// Saved records are written field by field in declaration order; 64-bit tick counts stay exact numbers;
    /// a field missing from stored text keeps its constructor value and unknown fields are ignored.
    /// </summary>
    private static readonly JsonSerializerOptions s_json = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.Strict,
        AllowTrailingCommas = false,
        ReadCommentHandling = JsonCommentHandling.Disallow,
    };

    public static JsonSerializerOptions JsonOptions => s_json;

    /// <summary>The JSON text of a plain record's public fields (its runtime type).</summary>
    public static string ToJSON(object? record) =>
        record == null ? "" : JsonSerializer.Serialize(record, record.GetType(), s_json);

    /// <summary>A record read from JSON text; throws <see cref="JsonException"/> for text that can't be read.</summary>
    public static T? FromJSON<T>(string text) => JsonSerializer.Deserialize<T>(text, s_json);

    public static object? FromJSON(string text, Type type) => JsonSerializer.Deserialize(text, type, s_json);

    /// <summary>
    /// True when the time stamp falls on today's UTC date. The whole date is compared, so a time stamp from
    /// the same day number of an earlier month is not today.
    /// </summary>
    public static bool CheckToday(long ticks) => CheckToday(ticks, GameClock.UtcNow);

    public static bool CheckToday(long ticks, DateTime nowUtc)
    {
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks) return false;
        return new DateTime(ticks, DateTimeKind.Utc).Date == nowUtc.Date;
    }

    // ---------------- numbers ----------------

    /// <summary>Short number text: thousands and millions with their localised units.</summary>
    public static string ConvertNumberUnit(int value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (value > 1000000)
        {
            int q = value / 1000;
            return ((decimal)(q / 1000f)).ToString("0.####", inv) + CommonData.Instance.GetLocalString(900000449);
        }
        if (value > 1000)
            return ((decimal)(value / 1000f)).ToString("0.####", inv) + CommonData.Instance.GetLocalString(900000448);
        return value.ToString(inv);
    }

    /// <summary>
    /// Spends stamina when the player has enough (saved at once through the stamina rule). Otherwise opens
    /// the not-enough-stamina notice, whose button closes it in the lobby and returns to the lobby elsewhere.
    /// </summary>
    public static bool UseStamina(int cost)
    {
        // The spend goes through the stamina rule, which saves it and restarts the interval of a full bar.
        if (SaveUserData.ConsumeStamina(cost)) return true;
        if (UIMgr.Instance.AddUIPopup("UIPopup_OneButton") is not UIPopup_OneButton popup) return false;
        var cd = CommonData.Instance;
        popup.InitWindow(cd.GetLocalString(900000009), cd.GetLocalString(900000197), cd.GetLocalString(900000017), () =>
        {
            if (SceneMgr.Instance.CurrentSceneID == SceneID.LOBBY) popup.Close(400100015);
            else SceneMgr.Instance.SendSceneEvent(SceneMsgID.INGAME_RETURN_LOBBY);
        }, false);
        return false;
    }

    /// <summary>True when the player has at least that many gems; otherwise the not-enough-gems question opens.</summary>
    public static bool CheckJewel(int amount)
    {
        var goods = SaveUserData.GetUserData<Goods>(E_USER_DATA.DATA_GOODS);
        if (goods != null && goods.m_iJewel >= amount) return true;
        UIMgr.Instance.CreateLackGoodsPopup(false);
        return false;
    }

    public static bool IsGoods(E_ITEM_GROUP_TYPE type) =>
        type is E_ITEM_GROUP_TYPE.GOLD or E_ITEM_GROUP_TYPE.JEWEL or E_ITEM_GROUP_TYPE.STAMINA;

    /// <summary>The gold bonus rate of the player's level (user-level row 110000000 + level).</summary>
    public static float GetAddGoldPercent()
    {
        int level = SaveUserData.GetUserData<Level>(E_USER_DATA.DATA_LEVEL)?.m_iLevel ?? 1;
        int id = 110000000 + level;
        var row = KTableHelper.GetUserLevelTable(id);
        if (row == null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Not Found Level Table. Level {0}", id));
            return 0f;
        }
        return row.m_nShop_GoldAdd;
    }

    public static int GetShopAddGold(int value) => (int)(GetAddGoldPercent() * value);

    // ---------------- object tags ----------------

    /// <summary>Sets the tag of an object and of all its active descendants.</summary>
    public static void SetTag(GameObject? obj, string tagName)
    {
        if (obj == null) return;
        obj.tag = tagName;
        foreach (var child in obj.transform.Children)
            if (child.gameObject.activeSelf) SetTag(child.gameObject, tagName);
    }

    // ---------------- names, sprites and colours ----------------

    public static string GetCategoryLocalize(E_ITEM_CATEGORY category) => CommonData.Instance.GetLocalString(category switch
    {
        E_ITEM_CATEGORY.BALL => 900000030,
        E_ITEM_CATEGORY.GLOVE => 900000031,
        E_ITEM_CATEGORY.BOOTS => 900000032,
        E_ITEM_CATEGORY.ACTIVE => 900000034,
        E_ITEM_CATEGORY.SKIN_BALL => 900000051,
        _ => 900000000,
    });

    public static string GetCategoryLocalize(E_ITEM_CATEGORY_DETAIL detail) => CommonData.Instance.GetLocalString(detail switch
    {
        E_ITEM_CATEGORY_DETAIL.NONE => 900000030,
        E_ITEM_CATEGORY_DETAIL.GENERAL => 900000000,
        E_ITEM_CATEGORY_DETAIL.CURVE_BALL => 900000496,
        E_ITEM_CATEGORY_DETAIL.POWER_BALL => 900000497,
        E_ITEM_CATEGORY_DETAIL.BALANCE_BALL => 900000495,
        E_ITEM_CATEGORY_DETAIL.NOVICE_BALL => 900000498,
        _ => 900000000,
    });

    public static string GetCategoryGroupName(E_ITEM_CATEGORY category, E_ITEM_CATEGORY_DETAIL detail) =>
        category == E_ITEM_CATEGORY.BALL ? GetCategoryLocalize(detail) : GetCategoryLocalize(category);

    /// <summary>The colour of a ball kind as RGBA bytes.</summary>
    public static (byte R, byte G, byte B, byte A) GetCategoryDetailColor(E_ITEM_CATEGORY_DETAIL detail) => detail switch
    {
        E_ITEM_CATEGORY_DETAIL.CURVE_BALL => (0, 176, 240, 255),
        E_ITEM_CATEGORY_DETAIL.POWER_BALL => (255, 192, 0, 255),
        E_ITEM_CATEGORY_DETAIL.BALANCE_BALL => (255, 102, 255, 255),
        _ => (146, 208, 80, 255),
    };

    public static E_EQUIP_TYPE GetItemCategoryEquip(E_ITEM_CATEGORY category) => category switch
    {
        E_ITEM_CATEGORY.BALL => E_EQUIP_TYPE.BALL,
        E_ITEM_CATEGORY.GLOVE => E_EQUIP_TYPE.GLOVE,
        E_ITEM_CATEGORY.BOOTS => E_EQUIP_TYPE.BOOTS,
        E_ITEM_CATEGORY.SKIN_BALL => E_EQUIP_TYPE.SKIN,
        _ => E_EQUIP_TYPE.MAX,
    };

    public static E_ITEM_GROUP_TYPE GetItemCategoryToItemGroupType(E_ITEM_CATEGORY category) => category switch
    {
        E_ITEM_CATEGORY.BALL or E_ITEM_CATEGORY.GLOVE or E_ITEM_CATEGORY.BOOTS => E_ITEM_GROUP_TYPE.EQUIP,
        E_ITEM_CATEGORY.ACTIVE => E_ITEM_GROUP_TYPE.ACTIVE,
        E_ITEM_CATEGORY.SKIN_BALL => E_ITEM_GROUP_TYPE.SKIN,
        _ => E_ITEM_GROUP_TYPE.NONE,
    };

    public static string GetItemGradeBGSprite(E_ITEM_GRADE grade) => grade switch
    {
        E_ITEM_GRADE.NORMAL => "item_box_White",
        E_ITEM_GRADE.MAGIC => "item_box_Green",
        E_ITEM_GRADE.RARE => "item_box",
        E_ITEM_GRADE.UNIQUE => "item_box_Purple",
        E_ITEM_GRADE.EPIC => "item_box_Orange",
        _ => "item_box_white",
    };

    public static string GetItemGradeSprite(E_ITEM_GRADE grade) =>
        string.Format(CultureInfo.InvariantCulture, "Equipment_Grade_{0}", (int)grade);

    public static string GetGoodsName(E_ITEM_GROUP_TYPE type) => type switch
    {
        E_ITEM_GROUP_TYPE.GOLD => CommonData.Instance.GetLocalString(900000004),
        E_ITEM_GROUP_TYPE.JEWEL => CommonData.Instance.GetLocalString(900000443),
        E_ITEM_GROUP_TYPE.STAMINA => CommonData.Instance.GetLocalString(900000444),
        _ => "",
    };

    public static string GetGoodsSprite(E_ITEM_GROUP_TYPE type) => type switch
    {
        E_ITEM_GROUP_TYPE.GOLD => "shop_icon_gold05",
        E_ITEM_GROUP_TYPE.JEWEL => "shop_icon_gem03",
        E_ITEM_GROUP_TYPE.BOX => "shop_icon_box_Diamond",
        E_ITEM_GROUP_TYPE.ACTIVE => "ball_small",
        E_ITEM_GROUP_TYPE.STAMINA => "shop_icon_stamina_01",
        E_ITEM_GROUP_TYPE.LEAGUE_ITEM => "icon_card_00",
        _ => "",
    };

    public static string GetLobbyGoodsSprite(E_ITEM_GROUP_TYPE type) => type switch
    {
        E_ITEM_GROUP_TYPE.GOLD => "main_icon_coin",
        E_ITEM_GROUP_TYPE.JEWEL => "main_icon_gem",
        E_ITEM_GROUP_TYPE.STAMINA => "main_icon_ball",
        _ => "",
    };

    public static string GetTypeImageName(ItemTypeValue value) => value.m_eItemType switch
    {
        E_ITEM_GROUP_TYPE.GOLD => "shop_icon_gold04",
        E_ITEM_GROUP_TYPE.JEWEL => "shop_icon_gem04",
        E_ITEM_GROUP_TYPE.BOX => GetBoxTable(value.m_iItemID)?.m_szSpriteName ?? "",
        E_ITEM_GROUP_TYPE.EQUIP or E_ITEM_GROUP_TYPE.ACTIVE or E_ITEM_GROUP_TYPE.SKIN => CatalogueSprite(value.m_iItemID),
        E_ITEM_GROUP_TYPE.STAMINA => "shop_icon_stamina_02",
        E_ITEM_GROUP_TYPE.ACTIVE_GROUP => "icon_item",
        _ => "",
    };

    public static string GetItemName(ItemTypeValue value)
    {
        var cd = CommonData.Instance;
        switch (value.m_eItemType)
        {
            case E_ITEM_GROUP_TYPE.GOLD:
            case E_ITEM_GROUP_TYPE.JEWEL:
            case E_ITEM_GROUP_TYPE.STAMINA:
                return value.m_iCount.ToString(CultureInfo.InvariantCulture);
            case E_ITEM_GROUP_TYPE.BOX:
                var box = GetBoxTable(value.m_iItemID);
                return box == null ? "" : cd.GetLocalString(box.m_nName);
            case E_ITEM_GROUP_TYPE.EQUIP:
            case E_ITEM_GROUP_TYPE.ACTIVE:
            case E_ITEM_GROUP_TYPE.SKIN:
                var item = new Item();
                item.Initialize(value.m_iItemID);
                return cd.GetLocalString(item.m_iLocalName);
            case E_ITEM_GROUP_TYPE.ACTIVE_GROUP:
                return cd.GetLocalString(900000467);
            default:
                return cd.GetLocalString(0);
        }
    }

    private static string CatalogueSprite(int itemID)
    {
        if (itemID == 0) return "";
        var item = new Item();
        item.Initialize(itemID);
        return item.m_sItemSpriteName;
    }

    public static ProbabilityBoxTable? GetBoxTable(int boxID) => KTableHelper.GetProbabilityBoxTable(boxID);

    public static string GetAvatarName(int number) =>
        number == 0 ? "pvp_profile_img_00" : "profile_" + number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Display size of an avatar picture (width, height).</summary>
    public static (float Width, float Height) GetAvatarSize(int number) => number == 0 ? (159f, 201f) : (220f, 220f);

    // ---------------- shop groups ----------------

    /// <summary>The contents of one shop group in column order; none (with an error line) when the row is missing.</summary>
    public static List<ItemTypeValue>? GetItemTypeValueList(int groupID)
    {
        var row = KTableHelper.GetShopGroupTable(groupID);
        if (row == null)
        {
            Log.Error("Not Found Shop Table Data. Group ID = " + groupID.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        var list = new List<ItemTypeValue>();
        int n = Math.Min(row.m_nItemType.Length, Math.Min(row.m_nReward.Length, row.m_nCount.Length));
        for (int i = 0; i < n; i++)
            if (row.m_nItemType[i] != 0)
                list.Add(new ItemTypeValue((E_ITEM_GROUP_TYPE)row.m_nItemType[i], row.m_nReward[i], row.m_nCount[i]));
        return list;
    }

    /// <summary>The contents of a shop group with nested groups flattened; a group that contains itself is not followed again.</summary>
    public static List<ItemTypeValue> GetTotalItemTypeValueList(int groupID) => Flatten(groupID, new HashSet<int>());

    private static List<ItemTypeValue> Flatten(int groupID, HashSet<int> open)
    {
        var result = new List<ItemTypeValue>();
        if (!open.Add(groupID))
        {
            Log.Error("Shop group " + groupID.ToString(CultureInfo.InvariantCulture) + " contains itself");
            return result;
        }
        var list = GetItemTypeValueList(groupID);
        if (list != null)
            foreach (var v in list)
            {
                if (v.m_eItemType == E_ITEM_GROUP_TYPE.ACTIVE_GROUP) result.AddRange(Flatten(v.m_iItemID, open));
                else result.Add(v);
            }
        open.Remove(groupID);
        return result;
    }

    // ---------------- table walks used by the records ----------------

    /// <summary>True when the item table has a row for the ID.</summary>
    public static bool IsKnownItem(int itemID) => KTableHelper.GetItemTable(itemID) != null;

    /// <summary>The number of reward steps of each stage-reward row, in table order.</summary>
    public static List<int> GetStageRewardStepCounts()
    {
        var list = new List<int>();
        foreach (var row in TableRows<KStageRewardTable, StageRewardTable>())
            list.Add(row.m_nClearCount?.Length ?? 0);
        return list;
    }

    public readonly record struct MissionRow(int ID, int Category, int Type, int Level);

    /// <summary>The mission table's rows in table order.</summary>
    public static List<MissionRow> GetMissionRows()
    {
        var list = new List<MissionRow>();
        foreach (var row in TableRows<KMissionTable, MissionTable>())
            list.Add(new MissionRow(row.m_nindex, row.m_nMissionCategory, row.m_nMissionType, row.m_nMissionLevel));
        return list;
    }

    /// <summary>The rows of a table container in document order; empty when the table is not registered.</summary>
    public static IEnumerable<TRow> TableRows<TContainer, TRow>() where TContainer : ContainerBase<TRow> where TRow : class, IContainer<KDataRow>, new()
    {
        var container = KDataTableMgr.Instance.FindEx<TContainer>();
        if (container == null) yield break;
        foreach (var row in container.Rows) yield return row;
    }
}
