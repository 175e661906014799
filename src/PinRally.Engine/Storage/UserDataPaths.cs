namespace PinRally.Engine.Storage;

/// <summary>Where a profile keeps its files: $XDG_DATA_HOME/PinRally/&lt;profile&gt; (or ~/.local/share), or a set root.</summary>
public static class UserDataPaths
{
    /// <summary>Overrides the data root (tests, portable runs). Set the PINRALLY_DATA environment variable for the same.</summary>
    public static string? RootOverride { get; set; }

    public static string Profile { get; set; } = "default";

    public static string Root
    {
        get
        {
            if (!string.IsNullOrEmpty(RootOverride)) return RootOverride!;
            string? env = Environment.GetEnvironmentVariable("PINRALLY_DATA");
            if (!string.IsNullOrEmpty(env)) return env;
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "PinRally");
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            string baseDir = !string.IsNullOrEmpty(xdg) ? xdg! : Path.Combine(home, ".local", "share");
            return Path.Combine(baseDir, "PinRally");
        }
    }

    /// <summary>The current profile's folder, created on demand. Profile names are restricted to a safe set of characters.</summary>
    public static string ProfileDir
    {
        get
        {
            string dir = Path.Combine(Root, SafeName(Profile));
            // A folder that can't be made (read-only, a file in the way) is not the end of the run: the stores
            // that write into it report their own failures and keep the game's data in memory meanwhile.
            try { Directory.CreateDirectory(dir); }
            catch (Exception ex) when (AtomicFile.IsWriteFault(ex)) { }
            return dir;
        }
    }

    /// <summary>The longest profile name: it is a folder name, and the files kept in it add their own names beside it.</summary>
    public const int MaxProfileNameLength = 64;

    /// <summary>The form a profile name must have, as the option's error tells the player.</summary>
    public const string ProfileNameForm = "1 to 64 letters (a-z, A-Z), digits, '-' or '_'";

    /// <summary>True for a name the data folder can hold as it is: <see cref="ProfileNameForm"/>.</summary>
    public static bool IsValidProfileName(string name) =>
        name.Length is > 0 and <= MaxProfileNameLength && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    public static string SafeName(string name)
    {
        var chars = name.Where(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_').ToArray();
        return chars.Length == 0 ? "default" : new string(chars);
    }
}
