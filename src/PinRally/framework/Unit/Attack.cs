namespace PinRally;

/// <summary>The unit's attack action: its clip once, then idle.</summary>
public sealed class Attack : BaseGlobal
{
    private static Attack? s_instance;
    public static Attack Instance => s_instance ??= new Attack();
}
