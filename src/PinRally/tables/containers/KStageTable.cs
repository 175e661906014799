namespace PinRally;

/// <summary>The "StageTable" table, keyed by row ID.</summary>
public class KStageTable : ContainerBase<StageTable>
{
    public override string SourceFileName => "StageTable";
}
