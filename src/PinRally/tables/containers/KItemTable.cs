namespace PinRally;

/// <summary>The "ItemTable" table, keyed by row ID.</summary>
public class KItemTable : ContainerBase<ItemTable>
{
    public override string SourceFileName => "ItemTable";
}
