namespace PinRally;

/// <summary>The "MissionRewardTable" table, keyed by row ID.</summary>
public class KMissionRewardTable : ContainerBase<MissionRewardTable>
{
    public override string SourceFileName => "MissionRewardTable";
}
