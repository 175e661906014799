using System.Security.Cryptography;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>Facts about the device: its name, model and a stable unique identifier of this installation.</summary>
public class DeviceInfo
{
    public const string DEVICE_ID_KEY = "DEVICE_UNIQUE_ID";

    public string m_sDeviceName = "";
    public string m_sDeviceModel = "";
    public string m_sDeviceUniqueID = "";

    public void Initialize()
    {
        m_sDeviceName = Environment.MachineName;
        m_sDeviceModel = Environment.OSVersion.Platform + " " + Environment.OSVersion.Version;
        string id = PlayerPrefs.GetString(DEVICE_ID_KEY, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            PlayerPrefs.SetString(DEVICE_ID_KEY, id);
        }
        m_sDeviceUniqueID = id;
    }
}
