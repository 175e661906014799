namespace PinRally;

/// <summary>The "MultiPlayRankingTable" table, keyed by row ID.</summary>
public class KMultiPlayRankingTable : ContainerBase<MultiPlayRankingTable>
{
    public override string SourceFileName => "MultiPlayRankingTable";
}
