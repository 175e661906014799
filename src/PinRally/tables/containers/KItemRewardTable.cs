namespace PinRally;

/// <summary>The "ItemRewardTable" table, keyed by row ID.</summary>
public class KItemRewardTable : ContainerBase<ItemRewardTable>
{
    public override string SourceFileName => "ItemRewardTable";
}
