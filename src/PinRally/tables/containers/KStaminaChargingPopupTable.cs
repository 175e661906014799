namespace PinRally;

/// <summary>The "StaminaChargingPopupTable" table, keyed by row ID.</summary>
public class KStaminaChargingPopupTable : ContainerBase<StaminaChargingPopupTable>
{
    public override string SourceFileName => "StaminaChargingPopupTable";
}
