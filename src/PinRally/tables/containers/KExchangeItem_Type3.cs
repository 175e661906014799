namespace PinRally;

/// <summary>The "ExchangeItem_Type3" table, keyed by row ID.</summary>
public class KExchangeItem_Type3 : ContainerBase<ExchangeItem_Type3>
{
    public override string SourceFileName => "ExchangeItem_Type3";
}
