namespace PinRally;

/// <summary>The "ShopGroupTable" table, keyed by row ID.</summary>
public class KShopGroupTable : ContainerBase<ShopGroupTable>
{
    public override string SourceFileName => "ShopGroupTable";
}
