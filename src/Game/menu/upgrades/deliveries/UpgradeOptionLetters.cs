namespace Fennick.UI.MainMenu;

/// <summary>An upgrade option's name on the wire: "a" plus the option's number.</summary>
public static class UpgradeOptionLetters
{
    private static readonly string[] s_Letters = ["a", "b", "c", "d"];

    public static string Of(int option) => option >= 0 && option < s_Letters.Length ? s_Letters[option] : ((char)('a' + option)).ToString();
}
