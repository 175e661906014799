namespace PinRally;

/// <summary>The "DailyWheelTable" table, keyed by row ID.</summary>
public class KDailyWheelTable : ContainerBase<DailyWheelTable>
{
    public override string SourceFileName => "DailyWheelTable";
}
