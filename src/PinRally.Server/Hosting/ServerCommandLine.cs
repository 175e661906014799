namespace PinRally.Server.Hosting;

/// <summary>The stand-alone server's command line.</summary>
public static class ServerCommandLine
{
    public const string Usage =
        "usage: PinRally.Server [--http ADDRESS:PORT] [--relay ADDRESS:PORT] [--relay-host HOST] [--data DIR] [--database postgres://USER@HOST:PORT/DATABASE] [--allowed-hosts NAME,...] [--support-contact ADDRESS]";

    /// <summary>The settings the arguments ask for, or null with an error text.</summary>
    public static ServerSettings? Parse(string[] args, out string error)
    {
        var s = new ServerSettings();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (arg)
            {
                case "--http":
                    if (!TryEndpoint(value, out var ha, out var hp)) { error = $"bad --http value: {value}"; return null; }
                    s.HttpAddress = ha; s.HttpPort = hp; i++;
                    break;
                case "--relay":
                    if (!TryEndpoint(value, out var ra, out var rp)) { error = $"bad --relay value: {value}"; return null; }
                    s.RelayAddress = ra; s.RelayPort = rp; i++;
                    break;
                case "--relay-host":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--relay-host needs a host name"; return null; }
                    s.RelayPublicHost = value; i++;
                    break;
                case "--data":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--data needs a folder"; return null; }
                    s.DataFolder = value; i++;
                    break;
                case "--allowed-hosts":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--allowed-hosts needs host names, separated by commas"; return null; }
                    s.AllowedHosts.AddRange(value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
                    i++;
                    break;
                case "--support-contact":
                    if (string.IsNullOrWhiteSpace(value)) { error = "--support-contact needs an address"; return null; }
                    s.Backend.SupportContact = value.Trim(); i++;
                    break;
                case "--database":
                    if (!Backend.PostgresDatabase.IsPostgresUrl(value)) { error = $"bad --database value (postgres://USER@HOST:PORT/DATABASE): {value}"; return null; }
                    s.Backend.Database = value!; i++;
                    break;
                default:
                    error = $"unknown argument: {arg}";
                    return null;
            }
        }
        return s;
    }

    /// <summary>Reads "ADDRESS:PORT" (IPv4) with a port from 0 to 65535.</summary>
    public static bool TryEndpoint(string? text, out string address, out int port)
    {
        address = ""; port = 0;
        if (string.IsNullOrEmpty(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return false;
        address = text[..colon];
        if (!System.Net.IPAddress.TryParse(address, out _)) return false;
        return int.TryParse(text[(colon + 1)..], out port) && port is >= 0 and <= 65535;
    }
}
