namespace Desktop;

/// <summary>
/// Two players on one machine: "--player ID" signs the game-services account in as ID and keeps that player's own
/// files (stored settings with the chat caches, the log) in players/ID inside the data directory. The backend's
/// database and key stay shared, so both players meet on one embedded backend.
/// </summary>
public static class PlayerFolder
{
    public const string FolderName = "players";

    /// <summary>1 to 64 letters, digits, '-' or '_': the id becomes a folder name, so nothing else gets through.</summary>
    public static bool IsValid(string id)
        => id.Length is > 0 and <= 64 && id.All(static c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>The folder of the player's own files; none without a player.</summary>
    public static string? For(string? player) => player == null ? null : Path.Combine(Engine.Application.persistentDataPath, FolderName, player);

    /// <summary>Moves the stored settings to the player's folder and signs the account in as the player; nothing without one.</summary>
    public static string? Apply(string? player)
    {
        var folder = For(player);
        if (folder == null)
        {
            return null;
        }
        Directory.CreateDirectory(folder);
        Engine.StoredSettings.UseFile(Path.Combine(folder, Engine.StoredSettings.DefaultFileName));
        Platform.GameServices.current.userId = player!;
        Platform.GameServices.current.userName = player!;
        return Path.Combine(folder, Engine.Log.DefaultFileName);
    }
}
