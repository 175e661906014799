namespace PinRally;

/// <summary>Stand-in until the table manager lands.</summary>
public class KDataTableMgr : KSingleton<KDataTableMgr>
{
    public bool Initialize() => true;
    public int LoadAll() => 0;
}
