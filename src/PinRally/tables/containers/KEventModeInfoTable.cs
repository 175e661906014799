namespace PinRally;

/// <summary>The "EventModeInfoTable" table, keyed by row ID.</summary>
public class KEventModeInfoTable : ContainerBase<EventModeInfoTable>
{
    public override string SourceFileName => "EventModeInfoTable";
}
