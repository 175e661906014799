namespace PinRally;

/// <summary>The unit's entrance: its clip starts on entering and the unit stays in it until told otherwise.</summary>
public sealed class Appear : BaseGlobal
{
    private static Appear? s_instance;
    public static Appear Instance => s_instance ??= new Appear();

    public override void Execute(PlayerProc_Base refEntity) { }
}
