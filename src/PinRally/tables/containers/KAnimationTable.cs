namespace PinRally;

/// <summary>The "AnimationTable" table, keyed by row ID.</summary>
public class KAnimationTable : ContainerBase<AnimationTable>
{
    public override string SourceFileName => "AnimationTable";
}
