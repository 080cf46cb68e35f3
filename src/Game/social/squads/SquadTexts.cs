namespace Fennick.UI.Elements;

/// <summary>
/// Squad names and descriptions are other players' text: shown no longer than the backend lets them be written,
/// and always drawn with colour tags off.
/// </summary>
public static class SquadTexts
{
    public const int NameLength = 24;
    public const int DescriptionLength = 200;

    public static string Name(string? name) => Cut(name, NameLength);

    public static string Description(string? description) => Cut(description, DescriptionLength);

    private static string Cut(string? text, int length)
    {
        if (string.IsNullOrEmpty(text))
            return string.Empty;
        if (text.Length <= length)
            return text;
        // Never split a surrogate pair.
        int end = char.IsHighSurrogate(text[length - 1]) ? length - 1 : length;
        return text[..end];
    }
}
