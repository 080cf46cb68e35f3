using System.Runtime;

namespace Desktop;

/// <summary>
/// Start-up compiling off the main thread: the runtime records which methods a start compiled in a profile in the
/// cache folder, and the next start compiles them on other cores before the main thread asks for them (the runtime's
/// multicore JIT). The first start on a machine only records. Each player of "--player" has a profile of its own, so
/// two windows at once never write one file.
/// </summary>
internal static class JitProfile
{
    public const string FolderName = "fennick";

    /// <summary>The cache folder: $XDG_CACHE_HOME/fennick, else ~/.cache/fennick; none without a home.</summary>
    public static string? Folder(Func<string, string?> environment)
    {
        string? xdg = environment("XDG_CACHE_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, FolderName);
        string? home = environment("HOME");
        return string.IsNullOrWhiteSpace(home) || !Path.IsPathRooted(home) ? null : Path.Combine(home, ".cache", FolderName);
    }

    public static string FileName(string? player) => player == null ? "startup.jitprofile" : $"startup-{player}.jitprofile";

    /// <summary>Starts recording (and playing back the last start's profile); a folder that cannot be made just goes without.</summary>
    public static void Start(string? player)
    {
        string? folder = Folder(Environment.GetEnvironmentVariable);
        if (folder == null)
            return;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The start-up profile folder {folder} cannot be made ({e.Message}); the game starts without it.");
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(player));
    }
}
