namespace PinRally;

/// <summary>The "ExchangeItem_Type2" table, keyed by row ID.</summary>
public class KExchangeItem_Type2 : ContainerBase<ExchangeItem_Type2>
{
    public override string SourceFileName => "ExchangeItem_Type2";
}
