namespace PinRally;

/// <summary>The "StageShotStatusTable" table, keyed by row ID.</summary>
public class KStageShotStatusTable : ContainerBase<StageShotStatusTable>
{
    public override string SourceFileName => "StageShotStatusTable";
}
