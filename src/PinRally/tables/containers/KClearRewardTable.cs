namespace PinRally;

/// <summary>The "ClearRewardTable" table, keyed by row ID.</summary>
public class KClearRewardTable : ContainerBase<ClearRewardTable>
{
    public override string SourceFileName => "ClearRewardTable";
}
