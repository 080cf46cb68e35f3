using Fennick.Configs;

namespace Fennick.Types;

/// <summary>The names that turn a location into scene names: difficulty suffixes, the tutorial location and the night mark.</summary>
public static class LocationDifficulty
{
    /// <summary>By <see cref="Fennick.VarnexData.EDifficulty"/>.</summary>
    public static readonly string[] DIFFICULTIES = { "Training", "Easy", "Normal", "Hard", "Training2" };

    public const string TUTORIAL = "Tutorial";

    /// <summary>By <see cref="LocationType.EDaylight"/>: Day, then Night.</summary>
    public static readonly string[] DAYLIGHT = { string.Empty, "_Night" };

    public static string GetFormattedDifficultyName(int index) => "_" + DIFFICULTIES[index];

    public static string GetCleanDifficultyName(int index) => DIFFICULTIES[index];

    public static string ReplaceHardWithNormal(string text) => text.Replace("Hard", "Normal", StringComparison.Ordinal);

    public static string FormatClientScene(string name, string difficulty, bool night) => name + (night ? DAYLIGHT[1] : string.Empty) + difficulty;

    /// <summary>The daylight suffix; None has no entry of its own and reads as Day.</summary>
    public static string DaylightSuffix(LocationType.EDaylight daylight) => daylight == LocationType.EDaylight.Night ? DAYLIGHT[1] : DAYLIGHT[0];
}
