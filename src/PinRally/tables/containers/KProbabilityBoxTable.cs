namespace PinRally;

/// <summary>The "ProbabilityBoxTable" table, keyed by row ID.</summary>
public class KProbabilityBoxTable : ContainerBase<ProbabilityBoxTable>
{
    public override string SourceFileName => "ProbabilityBoxTable";
}
