using System.Security.Cryptography;
using PinRally.Engine.Storage;

namespace PinRally;

/// <summary>
/// Facts about the device: its unique id (made once per installation), name and model, and whether the model
/// is listed in the device table (which then names an interface variant).
/// </summary>
public class DeviceInfo
{
    public const string DEVICE_ID_KEY = "DEVICE_UNIQUE_ID";

    public string m_sUniqueID = "";
    public string m_sDeviceName = "";
    public string m_sDeviceModelName = "";
    public bool m_bTopCamera;
    public int m_iUIChangeType;

    public void Initialize()
    {
        m_sDeviceName = Environment.MachineName;
        m_sDeviceModelName = ReadModelName();
        string id = PlayerPrefs.GetString(DEVICE_ID_KEY, "");
        if (string.IsNullOrEmpty(id))
        {
            id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
            PlayerPrefs.SetString(DEVICE_ID_KEY, id);
        }
        m_sUniqueID = id;
        m_bTopCamera = false;
        CheckTopCamera();
    }

    /// <summary>The machine's product name where the system tells it, else the operating system.</summary>
    private static string ReadModelName()
    {
        try
        {
            const string product = "/sys/class/dmi/id/product_name";
            if (File.Exists(product)) return File.ReadAllText(product).Trim();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return Environment.OSVersion.Platform + " " + Environment.OSVersion.Version;
    }

    /// <summary>The first device-table row whose model name appears in this device's model name, in table order.</summary>
    public void CheckTopCamera()
    {
        var table = KDataTableMgr.Instance.FindEx<KDeviceTable>();
        if (table == null) return;
        foreach (var row in table.Rows)
        {
            // An empty model name would be contained in every name: it names no device.
            if (string.IsNullOrEmpty(row.m_szModelName)) continue;
            if (!m_sDeviceModelName.Contains(row.m_szModelName, StringComparison.Ordinal)) continue;
            m_bTopCamera = true;
            m_iUIChangeType = row.m_nChangeType;
            return;
        }
    }
}
