namespace PinRally;

/// <summary>The unit's death: its clip once, then no action at all.</summary>
public sealed class Die : BaseGlobal
{
    private static Die? s_instance;
    public static Die Instance => s_instance ??= new Die();

    protected override ActionID ReturnTo => ActionID.ACTION_NONE;
}
