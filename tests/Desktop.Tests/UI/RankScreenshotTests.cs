/*
 * Runs the menu through a scripted MenuDriver, copies the rank texts and card ranks into locals
 * while the scene is alive, and asserts on them after the run. The last picture is then scanned
 * for the highlight colour, which shows that the card was drawn and not merely present in the
 * list.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.UI.Elements;

namespace Desktop.Tests.UI;

/// <summary>The sample player's rank on the top bar and the rank list opened from it, driven by mouse.</summary>
public sealed class RankScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public RankScreenshotTests() : base("fennick-ranks-") { }

    /// <summary>
    /// Each channel may be off by up to 13, so red 0xC8 (200) accepts 187 to 213.
    /// </summary>
    private static bool Near((byte r, byte g, byte b) pixel, int r, int g, int b) =>
        Math.Abs(pixel.r - r) < 14 && Math.Abs(pixel.g - g) < 14 && Math.Abs(pixel.b - b) < 14;

    [Fact]
    public void TheTopBarShowsTheRankAndItsClickOpensTheListWithThePlayersCardHighlighted()
    {
        string? rankName = null, progress = null;
        int[]? ranks = null;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player's rank", () => MenuDriver.TextOf("RankLine/Name") is { Length: > 0 } && MenuDriver.TextOf("RankLine") == "400 / 4000")
            .Do("read the top bar", () =>
            {
                rankName = MenuDriver.TextOf("RankLine/Name");
                progress = MenuDriver.TextOf("RankLine");
            })
            .Click("RankSlot")
            .Until("the rank list", () => MenuDriver.Find("RanksScreen(Clone)/List") is { } list && list.GetComponent<RankList>()!.cards.Count == 12)
            .Frames(3)
            .Do("read the cards", () => ranks = MenuDriver.Find("RanksScreen(Clone)/List")!.GetComponent<RankList>()!.cards.Select(c => c.rank).ToArray())
            .Run(m_Folder, Width, Height);

        Assert.Null(unfinished);
        Assert.Equal(("Lieutenant", "400 / 4000"), (rankName, progress));
        // The expected order is 11 down to 0, so the highest rank comes first in the list's cards.
        Assert.Equal(Enumerable.Range(0, 12).Reverse().ToArray(), ranks);
        // the list snapped to the player's card (rank 4): its highlight colour in the middle of the screen
        int highlighted = 0;
        // Scans rows 144 to 647 and every fourth column from 256 to 1020, leaving out the screen's
        // edges; 500 hits stand for about 2000 pixels.
        for (int y = Height / 5; y < Height * 9 / 10; y++)
            for (int x = Width / 5; x < Width * 4 / 5; x += 4)
                if (Near(image.Pixel(x, y), 0xC8, 0x84, 0x2E))
                    highlighted++;
        Assert.True(highlighted > 500, $"{highlighted} highlighted pixels");
    }
}
