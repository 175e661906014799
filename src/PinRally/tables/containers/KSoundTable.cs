namespace PinRally;

/// <summary>The "SoundTable" table, keyed by row ID.</summary>
public class KSoundTable : ContainerBase<SoundTable>
{
    public override string SourceFileName => "SoundTable";
}
