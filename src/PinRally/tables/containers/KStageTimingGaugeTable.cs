namespace PinRally;

/// <summary>The "StageTimingGaugeTable" table, keyed by row ID.</summary>
public class KStageTimingGaugeTable : ContainerBase<StageTimingGaugeTable>
{
    public override string SourceFileName => "StageTimingGaugeTable";
}
