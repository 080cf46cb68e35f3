/*
 * Drives the locations, leaderboard and profile screens with scripted mouse input and compares
 * what they show with stored or sample data and with the drawn pixels. Each test builds a
 * MenuDriver script whose steps wait for a condition, click, or copy scene state into locals, and
 * it asserts only after Run has returned. Active and Cells read the live scene, Lit counts pixels
 * of a colour, and SampleMembers loads the scores from which the expected place is worked out.
 */
using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.Carousel;
using Fennick.Configs.Containers;
using Fennick.UI.PlayerProfile;

namespace Desktop.Tests.UI;

/// <summary>
/// The sample player's locations with a recon point spent by mouse, the weekly leaderboard among the sample members
/// with the player's own row below it and a wheel scroll, and the profile's medals with one information popup.
/// </summary>
public sealed class RankingScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Locations = "LocationsScreen(Clone)";
    private const string Board = "LeaderboardsScreen(Clone)/Weekly";
    private const string Grid = "ProfileScreen(Clone)/Medals/Grid";

    public RankingScreenshotTests() : base("fennick-ranking-") { }

    /// <summary>
    /// Reads the asset's current value at each call, so a wait condition can poll it until the
    /// spent point shows.
    /// </summary>
    private static long Recon() => ContentSystem.assets.Find<SOEvents.LongEvent>("Recon")!.value;

    /// <summary>
    /// Gives an empty array while the parent does not exist, so conditions can poll it before the
    /// screen has opened. Only direct children count, filtered by their own active flag.
    /// </summary>
    private static SceneObject[] Active(string parent)
        => MenuDriver.Find(parent) is { } found ? found.transform.children.Select(c => c.sceneObject).Where(o => o.activeSelf).ToArray() : [];

    /// <summary>
    /// Looks at every second row and column, so one hit stands for about four pixels and thresholds
    /// must be set in samples. The bottom row is exclusive, and a channel matches when it is at
    /// most 13 off.
    /// </summary>
    private static int Lit(RgbaImage image, int r, int g, int b, int top = 0, int bottom = Height)
    {
        int n = 0;
        for (int y = top; y < bottom; y += 2)
            for (int x = 0; x < Width; x += 2)
            {
                var p = image.Pixel(x, y);
                if (Math.Abs(p.r - r) < 14 && Math.Abs(p.g - g) < 14 && Math.Abs(p.b - b) < 14)
                    n++;
            }
        return n;
    }

    [Fact]
    public void AClickOnAnOfferedLocationsUnlockSpendsAPointOpensTheCardAndTheBackendHoldsIt()
    {
        string? offered = null;
        string[]? badgesAfter = null;
        string[]? offersAfter = null;
        int offersBefore = 0;
        string shot = Path.Combine(m_Folder, "locations-before.png");
        // The first condition tests for the lobby before it calls Recon, so the points are not
        // read until the menu is there.
        var (after, unfinished) = new MenuDriver()
            .Until("the sample player's recon points", () => MenuDriver.Find("LobbyPanel") != null && Recon() == 2)
            .Click("NavBar/Locations")
            .Until("the cards with their unlock badges", () => Active($"{Locations}/Offers").Length > 0 && Active($"{Locations}/Badges").Length > 0
                && MenuDriver.TextOf($"{Locations}/ReconCount") == "2")
            .Frames(3)
            .Do("note the offers", () =>
            {
                offersBefore = Active($"{Locations}/Offers").Length;
                // The name is taken before the click because opening the location changes the
                // container's offers; the click, the wait and the later checks all refer to this
                // one location.
                offered = ContentSystem.assets.Find<CustomConfigAssetContainer>("AvailableLocations")!.data[0].name;
                // Requests a picture of the screen before the click; the two frames that follow
                // keep the click apart from it.
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Click("the first offer's unlock button", () => Active($"{Locations}/Offers")
                .Select(b => b.transform.Find("Unlock")?.sceneObject).FirstOrDefault(u => u != null && u.transform.parent!.sceneObject.GetComponent<Fennick.Location.LocationUnlockAction>()!.id!.name == offered))
            .Until("the card open and the point spent", () => Recon() == 1 && MenuDriver.Find($"{Locations}/Cards/{offered}/Open") != null
                && Fennick.Backend.VarnexBase.PendingDeltas == 0)
            .Frames(5)
            .Do("read the badges", () =>
            {
                // Badges and container entries need not be in the same order, so both name lists
                // are sorted ordinally before they are compared.
                badgesAfter = Active($"{Locations}/Offers").Select(b => b.GetComponent<Fennick.Location.LocationUnlockAction>()!.id!.name).Order(StringComparer.Ordinal).ToArray();
                offersAfter = ContentSystem.assets.Find<CustomConfigAssetContainer>("AvailableLocations")!.data.Select(l => l.name).Order(StringComparer.Ordinal).ToArray();
            })
            .Run(m_Folder, Width, Height, maxFrames: 4000);

        Assert.Null(unfinished);
        Assert.True(offersBefore >= 1);
        // the opened card lost its unlock badge; the backend's next offer got one
        Assert.DoesNotContain(offered, badgesAfter!);
        Assert.Equal(offersAfter, badgesAfter);
        // The stored document is read after the run, and the script has already waited for
        // PendingDeltas to reach 0, so the spent point is expected in it.
        var stored = Stored();
        // In the stored locations the opened one has pst 2, while those with pst 1 must be exactly
        // the ones on offer.
        Assert.Equal(2, stored["locations"]![offered!]!.Value<int>("pst"));
        Assert.Equal(1, stored.Value<long>("recon"));
        Assert.Equal(offersAfter, ((Newtonsoft.Json.Linq.JObject)stored["locations"]!).Properties().Where(p => p.Value.Value<int>("pst") == 1)
            .Select(p => p.Name).Order(StringComparer.Ordinal));
        // the opened card's mark is drawn in green
        var before = RgbaImage.Load(shot);
        // The two pictures are compared with each other instead of with a fixed count, because
        // this green may already be on the screen before the click.
        Assert.True(Lit(after, 0x5E, 0x9E, 0x5A) > Lit(before, 0x5E, 0x9E, 0x5A), "the open mark of the unlocked card");
    }

    [Fact]
    public void TheWeeklyBoardListsTheSampleMembersWithThePlayersRowBelowAndScrollsByWheel()
    {
        RankingCarouselDisplay? list = null;
        // Real indexes start at 0, so -1 marks a value that no step has read yet.
        int firstBefore = -1, firstAfter = -1;
        string? place = null, score = null;
        string shot = Path.Combine(m_Folder, "leaderboard.png");
        var (scrolled, unfinished) = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null)
            .Click("NavBar/Leaderboards")
            .Until("a hundred places and the player's row", () =>
            {
                // Looked up again at each poll until it is filled; the later steps then use the
                // instance left in this local.
                list = SceneObject.FindObjectOfType<RankingCarouselDisplay>();
                return list is { count: 100, itemCount: > 0, firstDataIndex: >= 0 } && MenuDriver.Find($"{Board}/Footer/PlayerRow") != null
                    && MenuDriver.TextOf($"{Board}/Footer/PlayerRow/Place") is { Length: > 0 };
            })
            .Frames(5)
            .Do("read the board", () =>
            {
                // The index of the first row is noted before the wheel turns, as the wait after it
                // needs a value to compare with.
                firstBefore = list!.firstDataIndex;
                place = MenuDriver.TextOf($"{Board}/Footer/PlayerRow/Place");
                score = MenuDriver.TextOf($"{Board}/Footer/PlayerRow/Score");
                DesktopApp.screenshotNow = shot;
            })
            .Frames(2)
            .Wheel($"{Board}/List", -6)
            .Until("the rows moved", () => list!.firstDataIndex > firstBefore)
            .Frames(5)
            .Do("note the scroll", () => firstAfter = list!.firstDataIndex)
            .Run(m_Folder, Width, Height, maxFrames: 4000);

        Assert.Null(unfinished);
        var stored = Stored()["statistics"]!.Value<long>("score");
        Assert.Equal(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), score);
        var members = SampleMembers();
        // The place is one more than the number of members with a strictly higher score, so a tie
        // does not push the player down: three members above give place 4.
        Assert.Equal((members.Count(s => s > stored) + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), place);
        Assert.True(firstAfter > firstBefore);
        // the player's own row below the list is drawn in the own-row colour, before and after the scroll
        foreach (var image in new[] { RgbaImage.Load(shot), scrolled })
            Assert.True(Lit(image, 0xC8, 0x84, 0x2E, 560, 620) > 60, $"the player's row: {Lit(image, 0xC8, 0x84, 0x2E, 560, 620)} of {Lit(image, 0xC8, 0x84, 0x2E)}");
    }

    /// <summary>
    /// Takes the scores from the sample data file itself, so the expected place follows when that
    /// data is edited.
    /// </summary>
    private static long[] SampleMembers()
    {
        var modules = Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(ContentRootPath(), "backend", "modules.json")));
        return modules["members"]!.Select(m => m.Value<long>("score")).ToArray();
    }

    private static string ContentRootPath()
    {
        // Climbs from the test's output folder towards the root. The check for catalog.json passes
        // over a folder that merely has the name content.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "catalog.json")))
                return candidate;
        }
        throw new DirectoryNotFoundException("no content folder above the test's folder");
    }

    [Fact]
    public void TheProfileShowsEachMedalsCountAndAClickOpensOneInformationPopup()
    {
        string[]? counts = null;
        bool[]? open = null;
        // The wait asks for a non-empty count in all five cells, since a cell can be active before
        // its text is filled in.
        var (image, unfinished) = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null)
            .Click("NavBar/Profile")
            .Until("five medal cells", () => Active(Grid).Length == 5 && Active(Grid).All(c => c.transform.Find("Count")!.sceneObject.GetComponent<Engine.UI.Text>()!.text.Length > 0))
            .Frames(3)
            .Do("read the counts", () => counts = Cells().Select(c => c.sceneObject.transform.Find("Count")!.sceneObject.GetComponent<Engine.UI.Text>()!.text).ToArray())
            .Click("the killer medal", () => Cells()[0].sceneObject)
            .Until("its information popup", () => Cells()[0].infoOpen)
            .Frames(5)
            .Do("read the popups", () => open = Cells().Select(c => c.infoOpen).ToArray())
            .Run(m_Folder, Width, Height, maxFrames: 3000);

        Assert.Null(unfinished);
        // the sample player's lifetime medals: killer 4, spotter 2, marksman 1
        Assert.Equal(new[] { "x4", "x2", "x0", "x1", "x0" }, counts);
        // Only the clicked cell may be open, which also shows that the click did not reach its
        // neighbours.
        Assert.Equal(new[] { true, false, false, false, false }, open);
        // the popup's dark panel over the grid
        Assert.True(Lit(image, 0x0E, 0x14, 0x1C) > 1500, "the information popup");
    }

    /// <summary>
    /// Sorted by index, so Cells()[0] is the same medal whatever the order of the children. Steps
    /// call this anew and so read the current state of the cells.
    /// </summary>
    private static SingleMedalRewardDisplay[] Cells()
        => Active(Grid).Select(o => o.GetComponent<SingleMedalRewardDisplay>()!).OrderBy(c => c.index).ToArray();
}
