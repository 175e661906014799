namespace PinRally;

/// <summary>Where a record is kept: the device store, the device and cloud stores, or the realtime database.</summary>
public enum E_DATA_SAVE_TYPE
{
    LOCAL = 0, CLOUD = 1, DB = 2,
}
