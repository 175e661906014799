namespace PinRally;

/// <summary>The "ExchangeItem_Type1" table, keyed by row ID.</summary>
public class KExchangeItem_Type1 : ContainerBase<ExchangeItem_Type1>
{
    public override string SourceFileName => "ExchangeItem_Type1";
}
