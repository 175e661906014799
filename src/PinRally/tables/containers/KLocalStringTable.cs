namespace PinRally;

/// <summary>The "LocalStringTable" table, keyed by row ID.</summary>
public class KLocalStringTable : ContainerBase<LocalStringTable>
{
    public override string SourceFileName => "LocalStringTable";
}
