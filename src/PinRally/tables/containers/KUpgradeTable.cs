namespace PinRally;

/// <summary>The "UpgradeTable" table, keyed by row ID.</summary>
public class KUpgradeTable : ContainerBase<UpgradeTable>
{
    public override string SourceFileName => "UpgradeTable";
}
