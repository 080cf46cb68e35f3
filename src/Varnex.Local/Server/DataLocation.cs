namespace Varnex.Local.Server;

/// <summary>The files of the embedded backend inside the user's data directory (the game computes the same folder).</summary>
internal static class DataLocation
{
    public const string DatabaseName = "backend.db";
    public const string KeyName = "backend.key";
    /// <summary>The key the local store signs its receipts with; the store makes it by the same rule when it comes first.</summary>
    public const string StoreKeyName = "store.key";
    public const string JournalName = "analytics.jsonl";
    public const string DeviceName = "device.id";

    /// <summary>$XDG_DATA_HOME/fennick, else ~/.local/share/fennick.</summary>
    public static string DefaultDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root;
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
        {
            root = xdg;
        }
        else
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
            }
            root = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(root, "fennick");
    }

    public static string Resolve(BackendOptions options)
    {
        var directory = options.DataDirectory ?? DefaultDirectory();
        Directory.CreateDirectory(directory);
        return directory;
    }
}
