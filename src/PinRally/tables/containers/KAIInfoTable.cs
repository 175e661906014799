namespace PinRally;

/// <summary>The "AIInfoTable" table, keyed by row ID.</summary>
public class KAIInfoTable : ContainerBase<AIInfoTable>
{
    public override string SourceFileName => "AIInfoTable";
}
