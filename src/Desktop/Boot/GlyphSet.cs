namespace Desktop.Boot;

/// <summary>The code points drawn from the font atlases: the languages the game speaks use Latin and Cyrillic.</summary>
public static class GlyphSet
{
    private static readonly (int First, int Last)[] s_Ranges =
    {
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x017F), // Latin-1 supplement and Latin extended-A (French, Italian, German, Spanish)
        (0x0400, 0x045F), // Cyrillic (Russian)
        (0x2010, 0x2026), // dashes, quotes, ellipsis
        (0x20AC, 0x20AC), // euro sign
        (0x2713, 0x2713), // check mark
    };

    public static int[] CodePoints()
    {
        var list = new List<int>();
        foreach (var (first, last) in s_Ranges)
            for (int c = first; c <= last; c++)
                list.Add(c);
        return list.ToArray();
    }
}
