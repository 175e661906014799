namespace PinRally;

/// <summary>The "ShopTable" table, keyed by row ID.</summary>
public class KShopTable : ContainerBase<ShopTable>
{
    public override string SourceFileName => "ShopTable";
}
