/*
 * Builds table XML as plain strings: Row wraps column fragments in a row element, and Doc wraps
 * rows in a document. Nothing is escaped, so callers can pass in markup or deliberately bad
 * content.
 */
using System.Text;

namespace PinRally.Tests.tables;

/// <summary>Builds probe table documents; every column's inner XML can be replaced, or left out with null.</summary>
internal static class ProbeXml
{
    public const string FourValues = "<value>1</value><value>2</value><value>3</value><value>4</value>";
    public const string ThreeWeights = "<value>0.5</value><value>1.5</value><value>2.5</value>";
    public const string TwoLabels = "<value>a</value><value>b</value>";

    public static string Values(int count, string name = "value") =>
        string.Concat(Enumerable.Range(1, count).Select(i => $"<{name}>{i}</{name}>"));

    public static string Row(string? index = "1", string? count = "5", string? ratio = "0.5", string? name = "pin",
        string? values = FourValues, string? weights = ThreeWeights, string? labels = TwoLabels, string extra = "")
    {
        var sb = new StringBuilder("<row>");
        // Null drops the element altogether, while an empty string still writes an empty element;
        // the tests need both.
        void Col(string col, string? inner) { if (inner != null) sb.Append($"<{col}>{inner}</{col}>"); }
        Col("index", index); Col("Count", count); Col("Ratio", ratio); Col("Name", name);
        Col("Values", values); Col("Weights", weights); Col("Labels", labels);
        return sb.Append(extra).Append("</row>").ToString();
    }

    public static string Doc(params string[] rows) =>
        "<?xml version=\"1.0\"?>\n<table>\n<colums><index>int</index></colums>\n<data>\n" + string.Join("\n", rows) + "\n</data>\n</table>";
}
