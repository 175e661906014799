namespace PinRally;

/// <summary>The "LanguageTable" table, keyed by row ID.</summary>
public class KLanguageTable : ContainerBase<LanguageTable>
{
    public override string SourceFileName => "LanguageTable";
}
