namespace PinRally;

/// <summary>The "PlayerStateTable" table, keyed by row ID.</summary>
public class KPlayerStateTable : ContainerBase<PlayerStateTable>
{
    public override string SourceFileName => "PlayerStateTable";
}
