/*
 * Follows live-event offers through the settings file, from saving in one run to reading in the
 * next. Creating a cache component reads the stored array into the offer records, and raising its
 * save channel writes them back. A restart is simulated by replacing the rig and loading the file
 * again, while the channels held by the test class live on, which lets counters span both runs. A
 * test must therefore put its stored text in place before it creates the cache.
 */
using Engine;
using Fennick.UI.MainMenu;
using Fennick.Visibility;
using Game.Tests.Events;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Shop.Liveops;

/// <summary>The live-event offers kept in the stored-settings file between runs.</summary>
public sealed class LiveopCacheTests : IDisposable
{
    /// <summary>
    /// A folder of its own per test instance keeps stored offers from leaking between tests, and
    /// lets the clean-up delete the whole folder.
    /// </summary>
    private readonly string m_File = Path.Combine(HeadlessHost.testDataPath, $"liveop-cache-{Guid.NewGuid():N}", "settings.json");
    private LiveopRig m_Rig = new();
    private readonly BoolEvent m_Loaded = ConfigAsset.Create<BoolEvent>();
    private readonly SOEvent m_Save = ConfigAsset.Create<SOEvent>();

    public LiveopCacheTests() => StoredSettings.UseFile(m_File);

    public void Dispose()
    {
        m_Rig.Dispose();
        if (Directory.Exists(Path.GetDirectoryName(m_File)))
            Directory.Delete(Path.GetDirectoryName(m_File)!, true);
    }

    /// <summary>
    /// Reads m_Rig at the time of the call, so after a restart it binds to the new offer records.
    /// </summary>
    private VarnexOfferCache Cache() => m_Rig.Make<VarnexOfferCache>(c => c.Set("m_LoadComplete", m_Loaded).Set("m_Offers", m_Rig.offers).Set("m_Save", m_Save));

    /// <summary>A new run of the game: fresh offer assets, the settings read again from the file.</summary>
    private void Restart()
    {
        // The old rig goes first, so its components are gone before new ones are made. Naming the
        // same file again makes the settings come from disk and not from memory.
        m_Rig.Dispose();
        m_Rig = new LiveopRig();
        StoredSettings.UseFile(m_File);
    }

    [Fact]
    public void TheOffersGoThroughTheFileInTheirKeyOrderAndComeBackIntoTheRecordsOfTheirType()
    {
        Cache();
        m_Rig.Prepare(m_Rig.christmas, end: LiveopRig.Now + 5_000);
        m_Rig.christmas.offer.wasShown = true;
        m_Save.Raise();
        var stored = File.ReadAllText(m_File);
        // The array is stored as a string inside the settings JSON, hence the escaped quotes. The
        // untouched Halloween record is written as well, with state 3, which is Unknown; Christmas
        // has state 1, Running.
        Assert.Contains("""[{"type":1,"end":0,"state":3,"wasShown":false,"isPrepared":false},{"type":2,"end":1800000005000,"state":1,"wasShown":true,"isPrepared":true}]""".Replace("\"", "\\\"", StringComparison.Ordinal), stored, StringComparison.Ordinal);

        Restart();
        // Registered before the cache is created, so it counts the raise caused by reading. One
        // raise is expected for the one restored end.
        int endRaised = 0;
        m_Rig.christmas.offer.endTimestamp.Register(() => endRaised++);
        Cache();
        var christmas = m_Rig.christmas.offer;
        Assert.Equal((1_800_000_005_000L, OfferState.Running, true, true, 1), (christmas.endTimestamp.value, christmas.state, christmas.wasShown, christmas.isPrepared, endRaised));
        // The first cache found nothing stored and left this flag alone, so true here comes from
        // the second read.
        Assert.True(m_Loaded.value);
        Assert.Equal((OfferState.Unknown, false), (m_Rig.halloween.offer.state, m_Rig.halloween.offer.isPrepared));
    }

    /// <summary>
    /// The first four rows each spoil one property of an otherwise usable entry; type 0 has no
    /// record here, and "soon" is no number. The last row is a valid array whose elements are not
    /// objects.
    /// </summary>
    [Theory]
    [InlineData("""[{"type":2,"end":1800000000000,"state":1,"wasShown":false,"isPrepared":true}]""")] // ended at this very moment
    [InlineData("""[{"type":7,"end":1900000000000,"state":1,"wasShown":false,"isPrepared":true}]""")] // an event this client does not know
    [InlineData("""[{"type":0,"end":1900000000000,"state":1,"wasShown":false,"isPrepared":true}]""")]
    [InlineData("""[{"type":2,"end":"soon","state":1,"wasShown":false,"isPrepared":true}]""")]
    [InlineData("""[3, null]""")]
    public void AnEndedUnknownOrUnreadableEntryIsDroppedOnReadingAndShowsNothing(string stored)
    {
        StoredSettings.SetString(VarnexOfferCache.s_Key, stored);
        Cache();
        foreach (var e in new[] { m_Rig.halloween, m_Rig.christmas })
            Assert.Equal((0L, OfferState.Unknown, false, false), (e.offer.endTimestamp.value, e.offer.state, e.offer.wasShown, e.offer.isPrepared));
    }

    /// <summary>
    /// Null means the key is not written at all. The others are an empty text, an object instead of
    /// an array, and an array cut off in the middle.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{\"type\":2}")]
    [InlineData("[{\"type\":2,")]
    public void NothingStoredOrNoArrayLeavesTheRecordsAndTheLoadFlagAlone(string? stored)
    {
        if (stored != null)
            StoredSettings.SetString(VarnexOfferCache.s_Key, stored);
        int raised = 0;
        // Counts raises instead of reading the value, because an unset flag and one set to false
        // would look the same.
        m_Loaded.Register(() => raised++);
        Cache();
        Assert.Equal(0, raised);
        Assert.Equal(OfferState.Unknown, m_Rig.christmas.offer.state);
    }

    [Fact]
    public void AnEventShopShownInAnEarlierRunDoesNotOpenByItselfAgain()
    {
        var window = ConfigAsset.Create<VisibilityActivatorEvent>();
        var requested = ConfigAsset.Create<IntEvent>();
        int opened = 0;
        window.Register(() => opened++, () => { });
        // A local function, so each call uses the rig of the current run, while the window and its
        // counter stay the same across the restart.
        VarnexOfferOpenRequest Opener() => m_Rig.Make<VarnexOfferOpenRequest>(r => r.Set("m_Offers", m_Rig.offers)
            .Set("m_RequestWindow", window).Set("m_RequestedType", requested));
        // the content saves whenever a window is requested
        m_Rig.Make<VarnexOfferCache>(c => c.Set("m_LoadComplete", m_Loaded).Set("m_Offers", m_Rig.offers).Set("m_Save", requested));
        Opener();
        m_Rig.Prepare(m_Rig.halloween);
        Assert.Equal(1, opened);

        // The cache is made again before the opener and before the event is prepared, so the
        // restored wasShown is in place when the opener decides. The counter still at 1 proves the
        // second run opened nothing.
        Restart();
        m_Rig.Make<VarnexOfferCache>(c => c.Set("m_LoadComplete", m_Loaded).Set("m_Offers", m_Rig.offers).Set("m_Save", requested));
        Opener();
        m_Rig.Prepare(m_Rig.halloween);
        Assert.True(m_Rig.halloween.offer.wasShown);
        Assert.Equal(1, opened);
    }
}
