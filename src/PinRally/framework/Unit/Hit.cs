namespace PinRally;

/// <summary>The unit's hit action: its clip once, then idle.</summary>
public sealed class Hit : BaseGlobal
{
    private static Hit? s_instance;
    public static Hit Instance => s_instance ??= new Hit();
}
