using System.Globalization;
using System.Xml.Linq;

namespace PinRally.Server.Backend;

/// <summary>
/// What the game's stage table lets a league pay, read from the very document the game is built with (the
/// server carries a copy of it in its assembly, taken at build time), so the ranking's limits can't drift from
/// the game's numbers. Trophies come only from league results: a win adds the league's win points, clamped to the
/// league's ceiling; a loss takes points away and a draw changes nothing.
/// </summary>
public static class LeagueTables
{
    private const string ResourceName = "PinRally.Server.StageTable.xml";
    private const int LeaguePlayType = 2;

    private static readonly Lazy<(int MostPerResult, int MostInAll)> s_figures = new(() =>
    {
        using var stream = typeof(LeagueTables).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException("the server was built without the game's stage table");
        return Read(XDocument.Load(stream));
    });

    /// <summary>The most trophies one league result can pay (the highest win points of any league).</summary>
    public static int MostTrophiesPerResult => s_figures.Value.MostPerResult;

    /// <summary>The most trophies a player can hold: every league at its ceiling.</summary>
    public static int MostTrophiesInAll => s_figures.Value.MostInAll;

    /// <summary>The two figures of a stage table document (rows of league stages; a league's ceiling counted once).</summary>
    public static (int MostPerResult, int MostInAll) Read(XDocument table)
    {
        int perResult = 0;
        var ceilings = new Dictionary<int, int>();
        foreach (var row in table.Root?.Element("data")?.Elements("row") ?? [])
        {
            if (Number(row, "PlayType") != LeaguePlayType) continue;
            perResult = Math.Max(perResult, Number(row, "WinPoint"));
            int league = Number(row, "StageGroup");
            ceilings[league] = Math.Max(ceilings.GetValueOrDefault(league), Number(row, "MaxPoint"));
        }
        return (perResult, ceilings.Values.Sum());
    }

    private static int Number(XElement row, string column) =>
        int.TryParse(row.Element(column)?.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? Math.Max(0, v) : 0;
}
