namespace PinRally;

/// <summary>The "WorldObjectGroupTable" table, keyed by row ID.</summary>
public class KWorldObjectGroupTable : ContainerBase<WorldObjectGroupTable>
{
    public override string SourceFileName => "WorldObjectGroupTable";
}
