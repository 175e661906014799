namespace PinRally;

/// <summary>The "SystemTable" table, keyed by row ID.</summary>
public class KSystemTable : ContainerBase<SystemTable>
{
    public override string SourceFileName => "SystemTable";
}
