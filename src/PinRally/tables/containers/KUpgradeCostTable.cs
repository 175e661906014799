namespace PinRally;

/// <summary>The "UpgradeCostTable" table, keyed by row ID.</summary>
public class KUpgradeCostTable : ContainerBase<UpgradeCostTable>
{
    public override string SourceFileName => "UpgradeCostTable";
}
