namespace PinRally;

/// <summary>The "DeviceTable" table, keyed by row ID.</summary>
public class KDeviceTable : ContainerBase<DeviceTable>
{
    public override string SourceFileName => "DeviceTable";
}
