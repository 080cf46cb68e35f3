using System.Security.Cryptography;
using Engine;

namespace Platform;

/// <summary>
/// A secret kept in a file of the user's data directory: made on first need as random bytes in hex, create-new and
/// readable by the user only, so two processes that start together agree on one key (the loser reads the winner's).
/// </summary>
public static class KeyFile
{
    public const int KeyBytes = 32;
    private const int EmptyFileRetries = 50;

    /// <summary>The key in the file, made when there is none; null when the file stays empty. I/O errors go to the caller.</summary>
    public static string? ReadOrCreate(string path)
        => File.Exists(path) ? Read(path) : Create(path);

    /// <summary>As <see cref="ReadOrCreate"/>, but a file that cannot be used is logged under the owner's name and gives null.</summary>
    public static string? Resolve(string path, string owner)
    {
        try
        {
            var key = ReadOrCreate(path);
            if (key == null)
                Log.Error($"{owner} {path} is empty");
            return key;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{owner} cannot read or create {path}: {e.Message}");
            return null;
        }
    }

    private static string? Create(string path)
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
            return Read(path);
        }
    }

    private static string? Read(string path)
    {
        // a file another process has just created may not hold its key yet
        for (int attempt = 0; attempt < EmptyFileRetries; attempt++)
        {
            var key = File.ReadAllText(path).Trim();
            if (key.Length > 0)
                return key;
            Thread.Sleep(10);
        }
        return null;
    }
}
