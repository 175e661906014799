namespace PinRally;

/// <summary>The "ItemStatusTable" table, keyed by row ID.</summary>
public class KItemStatusTable : ContainerBase<ItemStatusTable>
{
    public override string SourceFileName => "ItemStatusTable";
}
