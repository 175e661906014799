namespace PinRally;

/// <summary>The "StageRewardTable" table, keyed by row ID.</summary>
public class KStageRewardTable : ContainerBase<StageRewardTable>
{
    public override string SourceFileName => "StageRewardTable";
}
