namespace PinRally;

/// <summary>The "ObjectTable" table, keyed by row ID.</summary>
public class KObjectTable : ContainerBase<ObjectTable>
{
    public override string SourceFileName => "ObjectTable";
}
