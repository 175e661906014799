namespace PinRally.Server.Hosting;

/// <summary>The stand-alone server's command line.</summary>
public static class ServerCommandLine
{
    public const string Usage =
        "usage: PinRally.Server [--http ADDRESS:PORT] [--relay ADDRESS:PORT] [--relay-host HOST] [--data DIR] [--database postgres://USER@HOST:PORT/DATABASE] [--allowed-hosts NAME,...] [--support-contact ADDRESS] [--help]";

    /// <summary>What "--help" prints: every option and setting, with its default.</summary>
    public static string Help =>
        "PinRally server: the game's backend (HTTP) and relay (UDP) in one process.\n" +
        Usage + "\n" +
        "\n" +
        "  --http ADDRESS:PORT        the backend's address (default 127.0.0.1:47780; port 0 takes a free one)\n" +
        "  --relay ADDRESS:PORT       the relay's UDP address (default 127.0.0.1:47781)\n" +
        "                             (0.0.0.0 on both to serve other machines)\n" +
        "  --relay-host HOST          the relay's name or address as the games reach it (default: the relay's\n" +
        "                             address, 127.0.0.1 when that is 0.0.0.0: set it to serve other machines)\n" +
        "  --data DIR                 the data folder (default: \"server\" in the user's data folder,\n" +
        "                             $PINRALLY_DATA or $XDG_DATA_HOME/PinRally or ~/.local/share/PinRally)\n" +
        "  --database postgres://USER[:PASSWORD]@HOST:PORT/DATABASE[?pool=N]\n" +
        "                             keep the data in PostgreSQL instead of SQLite in the data folder\n" +
        "                             (several servers may share one database); the password is better\n" +
        "                             given by PGPASSWORD or ~/.pgpass\n" +
        "  --allowed-hosts NAME,...   host names requests may use besides localhost and the addresses\n" +
        "                             (\"*\" for any, behind a proxy that checks them)\n" +
        "  --support-contact ADDRESS  the address the support page names\n" +
        "  --help                     this text\n" +
        "\n" +
        "Settings read from the environment: PINRALLY_DATABASE (as --database), PINRALLY_RELAY_KEY (the relay\n" +
        "ticket key, base64 of 32 bytes or more; on PostgreSQL the database keeps one for every server, so it\n" +
        "is needed only to choose it), PINRALLY_DEVELOPER_KEY (writes of developer rows; unset refuses them),\n" +
        "PINRALLY_SUPPORT_CONTACT (as --support-contact), PINRALLY_DATA.\n" +
        "It runs until Ctrl-C or SIGTERM; exit 0 after a clean stop, 1 when it can't start, 2 for bad options.";

    /// <summary>The arguments ask for the help text (and nothing is started).</summary>
    public static bool WantsHelp(string[] args) => args.Any(a => a is "--help" or "-h" or "-?");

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
