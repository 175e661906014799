namespace PinRally;

/// <summary>The "StagePinGroupTable" table, keyed by row ID.</summary>
public class KStagePinGroupTable : ContainerBase<StagePinGroupTable>
{
    public override string SourceFileName => "StagePinGroupTable";
}
