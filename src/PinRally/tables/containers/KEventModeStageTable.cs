namespace PinRally;

/// <summary>The "EventModeStageTable" table, keyed by row ID.</summary>
public class KEventModeStageTable : ContainerBase<EventModeStageTable>
{
    public override string SourceFileName => "EventModeStageTable";
}
