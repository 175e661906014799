using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using PinRally.Tests.tables;

namespace PinRally.Tests.playerdata;

/// <summary>
/// Small table fixtures for player-data tests: rows are given column by column (anything not given is 0 or
/// empty), written as table documents and loaded through the real table manager.
/// </summary>
internal sealed class PlayerTables
{
    private readonly Dictionary<string, List<string>> _rows = new();
    private bool _gameContent;

    /// <summary>The game's own table documents instead of fixture rows.</summary>
    public static PlayerTables GameContent() => new() { _gameContent = true };

    public PlayerTables Row<T>(int index, params (string Column, object Value)[] values)
    {
        var given = values.ToDictionary(v => v.Column, v => v.Value);
        var sb = new StringBuilder("<row>");
        foreach (var c in TableDocumentWriter.Columns(typeof(T)))
        {
            sb.Append('<').Append(c.Name).Append('>');
            object? v = c.Name == "index" ? index : given.GetValueOrDefault(c.Name);
            if (c.Count == 0) sb.Append(Text(v ?? (c.Kind == 's' ? "" : 0)));
            else
            {
                var arr = v as Array;
                for (int i = 0; i < c.Count; i++)
                {
                    object e = arr != null && i < arr.Length ? arr.GetValue(i)! : (c.Kind == 's' ? "" : 0);
                    sb.Append("<value>").Append(Text(e)).Append("</value>");
                }
            }
            sb.Append("</").Append(c.Name).Append('>');
        }
        sb.Append("</row>");
        if (!_rows.TryGetValue(typeof(T).Name, out var list)) _rows[typeof(T).Name] = list = new List<string>();
        list.Add(sb.ToString());
        return this;
    }

    public PlayerTables System(E_SYSTEM key, int value) => Row<SystemTable>(SystemTable.IndexOf(key), ("value", value));

    /// <summary>The usual settings of the tests: start gold, league count, stamina cap and the count caps.</summary>
    public PlayerTables Defaults() => System(E_SYSTEM.START_GOLD, 500).System(E_SYSTEM.TOTAL_LEAGUE_COUNT, 3)
        .System(E_SYSTEM.MAX_STAMINA, 30).System(E_SYSTEM.ACTIVE_MAX_COUNT, 30).System(E_SYSTEM.EQUIP_MAX_COUNT, 999);

    /// <summary>The six starter balls as plain balls without levels.</summary>
    public PlayerTables StarterBalls()
    {
        for (int i = 0; i < 6; i++)
            Row<ItemTable>(600200001 + i, ("ItemCategory", (int)E_ITEM_CATEGORY.BALL), ("ItemType", (int)E_ITEM_TYPE.EQUIP),
                ("ItemCategoryDetail", (int)E_ITEM_CATEGORY_DETAIL.NOVICE_BALL), ("Upgrade_Initial", 1), ("Upgrade_MAX", 1));
        return this;
    }

    /// <summary>Registers every table: the given rows, and every other table present and empty.</summary>
    public void Load()
    {
        KDataTableMgr.ResetInstance();
        KDataTableMgr.Instance.Initialize();
        if (_gameContent)
        {
            Assert.Equal(0, KDataTableMgr.Instance.LoadAll());
            return;
        }
        KDataTableMgr.Instance.LoadAll(path =>
        {
            string name = path.Substring(path.LastIndexOf('/') + 1);
            var rows = _rows.GetValueOrDefault(name) ?? new List<string>();
            return $"<?xml version=\"1.0\" encoding=\"utf-8\"?><table><file>{name}.xlsx</file><lastupdate>test</lastupdate><data>{string.Concat(rows)}</data></table>";
        });
    }

    private static string Text(object v) => v switch
    {
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        int n => n.ToString(CultureInfo.InvariantCulture),
        _ => SecurityElement.Escape(Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""),
    };
}
