using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;
using Newtonsoft.Json.Linq;

namespace Desktop.Tests.UI;

/// <summary>
/// The weapon screen on the real desktop with the sample player, driven with real pointer events: the USA weapons
/// with their prices and tiers, Germany's weapons on the same tiles, the preview of a locked weapon, and the badge of
/// the Weapons button going off once the last new weapon was seen.
/// </summary>
public sealed class WeaponScreenScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;

    public WeaponScreenScreenshotTests() : base("fennick-weapons-") { }

    // how many expected changes the process had queued before this run's own sends: only later ones are waited for
    private long m_Queued;

    private static bool SamplePlayerShown() => ContentSystem.assets.Find<SOEvents.LongEvent>("Gold")!.value == 12500
        && MenuDriver.TextOf("PlayerGold") is { Length: > 0 };

    private static WeaponContainerDisplay? List() => MenuDriver.Find("WeaponsPanel")?.GetComponentInChildren<WeaponContainerDisplay>();

    private static WeaponDisplay? Tile(string weapon) => List()?.displays.FirstOrDefault(d => d.weaponName == weapon);

    private static string? TextIn(SceneComponent? tile, string path) => tile?.transform.Find(path)?.sceneObject.GetComponent<Text>()?.text;

    private static bool WeaponsBadge() => MenuDriver.Find("NavBar/Weapons/NewBadge/Dot")?.activeSelf == true;

    private static bool Shows(string nation) => List()?.displays is { Count: 4 } tiles && tiles.All(t => t.weaponName.StartsWith(nation, StringComparison.Ordinal)
        && !string.IsNullOrEmpty(TextIn(t, "Name")));

    private static int Pixels(RgbaImage image, Rect box, Func<(byte r, byte g, byte b), bool> match)
    {
        int count = 0;
        for (int y = (int)(Height - box.yMax); y < (int)(Height - box.yMin); y++)
            for (int x = (int)box.xMin; x < (int)box.xMax; x++)
                if (x >= 0 && y >= 0 && x < Width && y < Height && match(image.Pixel(x, y)))
                    count++;
        return count;
    }

    [Fact]
    public void TheUsaWeaponsGermanysOnTheSameTilesALockedWeaponsPreviewAndTheBadgeGoingOff()
    {
        bool badgeAtStart = false, badgeAfterUsa = false, badgeAfterUssr = true, lockedShown = false, buyHidden = false;
        string[]? usa = null, tiers = null, germany = null;
        string? price03 = null, price04 = null, previewName = null, previewPrice = null, previewRank = null;
        WeaponDisplay[]? usaTiles = null, germanyTiles = null;
        SceneObject? preview = null;
        Rect panelBox = default, nameBox = default;
        var (image, unfinished) = new MenuDriver()
            .Until("the sample player in the top bar", SamplePlayerShown)
            .Do("count the queued changes", () => m_Queued = Fennick.Backend.VarnexBase.QueuedDeltas)
            .Until("the badge of the new weapons", WeaponsBadge)
            .Do("read the badge", () => badgeAtStart = WeaponsBadge())
            .Click("Weapons")
            .Click("Nations/USA")
            .Until("the four USA weapons with their names", () => Shows("usa"))
            .Frames(3)
            .Do("read the USA list", () =>
            {
                usaTiles = List()!.displays.ToArray();
                usa = usaTiles.OrderBy(d => d.transform.GetSiblingIndex()).Select(d => d.weaponName).ToArray();
                tiers = usa.Select(w => TextIn(Tile(w), "Tier") ?? "").ToArray();
                price03 = TextIn(Tile("usa_rifle_03"), "Buy/Price");
                price04 = TextIn(Tile("usa_rifle_04"), "Buy/Price");
                badgeAfterUsa = WeaponsBadge();
            })
            .Click("Nations/USSR")
            .Until("the USSR weapons", () => Shows("ussr"))
            .Until("the badge off after the last new weapon was seen", () => !WeaponsBadge())
            .Click("Nations/Germany")
            .Until("Germany's weapons", () => Shows("germany"))
            .Frames(2)
            .Do("read Germany's tiles", () =>
            {
                germanyTiles = List()!.displays.ToArray();
                germany = germanyTiles.Select(d => d.weaponName).ToArray();
            })
            .Click("the locked germany_rifle_02", () => Tile("germany_rifle_02")?.transform.Find("Locked")?.sceneObject)
            .Until("its preview", () => MenuDriver.Find("WeaponsPanel")?.GetComponentInChildren<WeaponPreview>()?.current == "germany_rifle_02"
                && !string.IsNullOrEmpty(MenuDriver.TextOf("Preview/Name")))
            .Frames(3)
            .Do("read the preview", () =>
            {
                preview = MenuDriver.Find("Preview");
                panelBox = ((RectTransform)preview!.transform).GetWorldBox();
                nameBox = ((RectTransform)MenuDriver.Find("Preview/Name")!.transform).GetWorldBox();
                previewName = MenuDriver.TextOf("Preview/Name");
                previewPrice = preview?.transform.Find("Buy/Price")?.sceneObject.GetComponent<Text>()?.text;
                previewRank = MenuDriver.TextOf("Preview/Required");
                lockedShown = MenuDriver.Find("Preview/Locked")?.activeSelf == true;
                buyHidden = MenuDriver.Find("Preview/Buy") == null || MenuDriver.Find("Preview/Buy")!.activeSelf == false;
            })
            // the new marks' answers: a change left waiting would stay queued for the next test of the process
            .Until("the backend's answers", () => Fennick.Backend.VarnexBase.PendingSince(m_Queued) == 0)
            // a document the backend sent before it had the new marks' answers lights the badge again for a moment
            .Until("the badge off once the answers are in", () => !WeaponsBadge())
            .Do("read the badge", () => badgeAfterUssr = WeaponsBadge())
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.Null(unfinished);
        Assert.True(badgeAtStart, "the Weapons button had no badge for the new weapons");
        // one new weapon of the USSR is still unseen after the USA
        Assert.True(badgeAfterUsa);
        Assert.False(badgeAfterUssr);
        // ordered as the states stood when the nation opened: new and for sale, equipped, bought and upgrading, for sale
        Assert.Equal(new[] { "usa_rifle_03", "usa_rifle_01", "usa_rifle_02", "usa_rifle_04" }, usa);
        Assert.Equal(new[] { "III", "I", "II", "IV" }, tiers);
        Assert.Equal("8 000", price03);
        Assert.Equal("150", price04);
        Assert.Equal(usaTiles!.ToHashSet(), germanyTiles!.ToHashSet());
        Assert.Equal(new[] { "germany_rifle_01", "germany_rifle_02", "germany_rifle_03", "germany_rifle_04" }, germany);
        Assert.Equal("German rifle II", previewName);
        Assert.Equal("Rank 3", previewRank);
        Assert.Equal("2 000", previewPrice);
        Assert.True(lockedShown && buyHidden, "the locked weapon's preview offers it for sale");
        // the preview panel and its name are drawn on the right of the list
        Assert.True(Pixels(image, panelBox, p => Math.Abs(p.r - 0x1E) < 10 && Math.Abs(p.g - 0x26) < 10 && Math.Abs(p.b - 0x30) < 10) > 20_000, "no preview panel drawn");
        Assert.True(Pixels(image, nameBox, p => p.r > 170 && p.g > 170) > 100, "the preview's name is not drawn");

        var stored = Stored();
        Assert.Equal(1, (int)stored["weapons"]!["usa_rifle_03"]!["pst"]!);
        Assert.Equal(2, (int)stored["weapons"]!["ussr_rifle_02"]!["pst"]!);
    }
}
