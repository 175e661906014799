namespace PinRally;

/// <summary>The "MissionTable" table, keyed by row ID.</summary>
public class KMissionTable : ContainerBase<MissionTable>
{
    public override string SourceFileName => "MissionTable";
}
