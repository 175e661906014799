namespace PinRally;

/// <summary>The "DailyRewardTable" table, keyed by row ID.</summary>
public class KDailyRewardTable : ContainerBase<DailyRewardTable>
{
    public override string SourceFileName => "DailyRewardTable";
}
