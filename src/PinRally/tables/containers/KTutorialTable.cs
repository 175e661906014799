namespace PinRally;

/// <summary>The "TutorialTable" table, keyed by row ID.</summary>
public class KTutorialTable : ContainerBase<TutorialTable>
{
    public override string SourceFileName => "TutorialTable";
}
