using System.Security.Cryptography;
using Engine;

namespace Fennick.Configs;

/// <summary>
/// The backend's secret key, never kept in content: FENNICK_BACKEND_KEY when set and not empty, else the file
/// backend.key in the user's data directory, created on first need with a random value readable by the user only.
/// The embedded backend follows the same rule, so both sides agree without any set-up.
/// </summary>
public static class BackendKey
{
    public const string EnvironmentVariable = "FENNICK_BACKEND_KEY";
    public const string FileName = "backend.key";
    private const int KeyBytes = 32;
    private const int EmptyFileRetries = 50;

    /// <summary>The key, or null when it can be neither read nor created (logged).</summary>
    public static string? Resolve() => Resolve(Application.persistentDataPath);

    public static string? Resolve(string dataDirectory)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            return File.Exists(path) ? ReadKeyFile(path) : CreateKeyFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"BackendKey::Resolve cannot read or create {path}: {e.Message}");
            return null;
        }
    }

    private static string? CreateKeyFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var key = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(KeyBytes));
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var stream = new FileStream(path, options);
            using var writer = new StreamWriter(stream);
            writer.Write(key);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            // another process made it first: its key is the one
            return ReadKeyFile(path);
        }
    }

    private static string? ReadKeyFile(string path)
    {
        // a file another process has just created may not hold its key yet
        for (int attempt = 0; attempt < EmptyFileRetries; attempt++)
        {
            var key = File.ReadAllText(path).Trim();
            if (key.Length > 0)
                return key;
            Thread.Sleep(10);
        }
        Log.Error($"BackendKey::ReadKeyFile {path} is empty");
        return null;
    }
}
