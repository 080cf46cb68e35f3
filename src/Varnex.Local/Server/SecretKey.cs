using System.Security.Cryptography;
using System.Text;

namespace Varnex.Local.Server;

/// <summary>
/// The backend's secret key: FENNICK_BACKEND_KEY when set, else the key file of the data directory, made on first
/// use (32 random bytes as hex, readable by the user only). The game reads the same rule, so both sides agree; the
/// local store's receipt key (store.key) follows it too.
/// </summary>
internal static class SecretKey
{
    public const string Variable = "FENNICK_BACKEND_KEY";
    private const int EmptyFileRetries = 50;

    public static string Load(string dataDirectory)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(fromEnvironment))
        {
            return fromEnvironment;
        }
        return LoadFile(dataDirectory, DataLocation.KeyName);
    }

    /// <summary>The key file of the data directory, made on first use; empty when the file stays empty.</summary>
    public static string LoadFile(string dataDirectory, string fileName)
    {
        var path = Path.Combine(dataDirectory, fileName);
        if (File.Exists(path))
        {
            return ReadKeyFile(path);
        }
        var key = Convert.ToHexString(RandomNumberGenerator.GetBytes(32)).ToLowerInvariant();
        try
        {
            var create = new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.Write,
                Share = FileShare.None,
            };
            if (!OperatingSystem.IsWindows())
            {
                create.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }
            using var stream = new FileStream(path, create);
            stream.Write(Encoding.ASCII.GetBytes(key));
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // Another process made it first: its key is the one.
            return ReadKeyFile(path);
        }
    }

    // A file another process has just created may not hold its key yet; one that stays empty holds none.
    private static string ReadKeyFile(string path)
    {
        for (var attempt = 0; attempt < EmptyFileRetries; attempt++)
        {
            var key = File.ReadAllText(path).Trim();
            if (key.Length > 0)
            {
                return key;
            }
            Thread.Sleep(10);
        }
        return "";
    }

    /// <summary>Compares without leaking how much of the key matched.</summary>
    public static bool Matches(string expected, string? given)
    {
        // No key (an empty key file) lets nobody in, also not an application that sends an empty key.
        if (given == null || expected.Length == 0)
        {
            return false;
        }
        return CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(expected), Encoding.UTF8.GetBytes(given));
    }
}
