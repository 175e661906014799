namespace PinRally;

/// <summary>The "DeviceTable" table, keyed by row ID.</summary>
public class KDeviceTable : ContainerBase<DeviceTable>
{
    public override string SourceFileName => "DeviceTable";

    /// <summary>Devices that need their own settings; the desktop needs none.</summary>
    public override bool MayBeEmpty => true;
}
