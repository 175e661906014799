namespace PinRally;

/// <summary>The "UnitBaseTable" table, keyed by row ID.</summary>
public class KUnitBaseTable : ContainerBase<UnitBaseTable>
{
    public override string SourceFileName => "UnitBaseTable";
}
