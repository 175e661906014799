namespace PinRally;

/// <summary>The "AIStatusTable" table, keyed by row ID.</summary>
public class KAIStatusTable : ContainerBase<AIStatusTable>
{
    public override string SourceFileName => "AIStatusTable";
}
