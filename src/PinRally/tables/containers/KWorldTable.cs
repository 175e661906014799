namespace PinRally;

/// <summary>The "WorldTable" table, keyed by row ID.</summary>
public class KWorldTable : ContainerBase<WorldTable>
{
    public override string SourceFileName => "WorldTable";
}
