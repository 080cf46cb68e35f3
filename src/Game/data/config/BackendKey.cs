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

    /// <summary>The key, or null when it can be neither read nor created (logged).</summary>
    public static string? Resolve() => Resolve(Application.persistentDataPath);

    public static string? Resolve(string dataDirectory)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrEmpty(fromEnvironment))
            return fromEnvironment;
        return Platform.KeyFile.Resolve(Path.Combine(dataDirectory, FileName), "BackendKey::Resolve");
    }
}
