/*
 * Tests VarnexOfferData, the flags it shares through VarnexOfferStateData, and its cached JSON
 * form. Flags builds five bool channels, puts them into a states asset and records each raise in
 * order; Offer builds an offer around them. The live tests call RegisterToStates, after which
 * changes to one flag drive the others, and pass a time to UpdateRunning. The cache tests go
 * through BackendJson, with golden files for writing and literal texts for reading, and then check
 * which types the converter claims.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.VarnexOffers;
using Fennick.VarnexData;
using Game.Tests.Events;
using Newtonsoft.Json;
using SOEvents;
using OfferState = Varnex.Context.Offer.State;

namespace Game.Tests.Backend.Records;

public class OfferDataTests
{
    private sealed class Flags
    {
        public readonly BoolEvent Running = ConfigAsset.Create<BoolEvent>("Running");
        public readonly BoolEvent Requested = ConfigAsset.Create<BoolEvent>("Requested");
        public readonly BoolEvent Downloaded = ConfigAsset.Create<BoolEvent>("Downloaded");
        public readonly BoolEvent Allowed = ConfigAsset.Create<BoolEvent>("Allowed");
        public readonly BoolEvent Prepared = ConfigAsset.Create<BoolEvent>("Prepared");
        public readonly VarnexOfferStateData States = ConfigAsset.Create<VarnexOfferStateData>();
        /// <summary>
        /// Entries read "Name=value" in the order the channels raised, so tests can check order and
        /// repeats as well as final values.
        /// </summary>
        public readonly List<string> Raised = new();

        public Flags()
        {
            // The strings are the asset's field names, so renaming a field there means changing it
            // here.
            States.Set("m_IsRunning", Running).Set("m_IsBundleRequested", Requested).Set("m_IsBundleDownloaded", Downloaded)
                .Set("m_IsAllowed", Allowed).Set("m_IsPrepared", Prepared);
            foreach (BoolEvent channel in new[] { Running, Requested, Downloaded, Allowed, Prepared })
            {
                // The value is read when the channel raises, not when the handler is registered.
                channel.Register(() => Raised.Add($"{channel.name}={channel.value}"));
            }
        }
    }

    /// <summary>
    /// Passing null for flags gives an offer without a states asset. The default end of 1000 is
    /// what the times 500, 600 and 1000 in the tests are measured against.
    /// </summary>
    private static VarnexOfferData Offer(Flags? flags, ELiveOpType type = ELiveOpType.Halloween, long end = 1000, OfferState state = OfferState.Running)
    {
        var offer = ConfigAsset.Create<VarnexOfferData>();
        offer.Set("m_EndTimestamp", ConfigAsset.Create<LongEvent>()).Set("m_States", flags?.States);
        offer.ForceSetType(type);
        offer.endTimestamp.value = end;
        offer.state = state;
        return offer;
    }

    [Fact]
    public void RunningWhileAllowedRequestsTheBundleOnceAndPreparesWhenDownloaded()
    {
        var flags = new Flags();
        flags.Allowed.value = true;
        flags.Downloaded.value = true;
        VarnexOfferData offer = Offer(flags);
        offer.RegisterToStates();
        // Drops the entries raised by the setup, Allowed=True and Downloaded=True, so that the
        // list shows only what UpdateRunning causes.
        flags.Raised.Clear();

        offer.UpdateRunning(500);
        // 600 is still before the end, so nothing changes and no flag is raised a second time.
        offer.UpdateRunning(600);

        Assert.Equal(new[] { "Running=True", "Requested=True", "Prepared=True" }, flags.Raised);
        Assert.True(offer.isRunning);
        Assert.True(offer.isPrepared);
    }

    [Fact]
    public void PreparedWaitsForTheDownload()
    {
        var flags = new Flags();
        flags.Allowed.value = true;
        VarnexOfferData offer = Offer(flags);
        offer.RegisterToStates();

        offer.UpdateRunning(500);
        Assert.True(flags.Requested.value);
        // Running and Allowed are enough to request the bundle, but Prepared needs the download
        // too.
        Assert.False(offer.isPrepared);

        // No further UpdateRunning follows: through the registration, the download flag alone
        // completes the preparation.
        flags.Downloaded.value = true;
        Assert.True(offer.isPrepared);
    }

    [Fact]
    public void StoppingKeepsTheRequestAndUnprepares()
    {
        var flags = new Flags();
        flags.Allowed.value = true;
        flags.Downloaded.value = true;
        VarnexOfferData offer = Offer(flags);
        offer.RegisterToStates();
        offer.UpdateRunning(500);
        flags.Raised.Clear();

        // The end is exclusive, so a time equal to it already stops the offer. Prepared falls with
        // Running, but the request stays set.
        offer.UpdateRunning(1000);

        Assert.Equal(new[] { "Running=False", "Prepared=False" }, flags.Raised);
        Assert.True(flags.Requested.value);
        Assert.False(offer.isPrepared);
    }

    [Fact]
    public void RegisteringWhileRunningAndAllowedRequestsAtOnce()
    {
        var flags = new Flags();
        flags.Allowed.value = true;
        flags.Running.value = true;

        // Both flags were set before this call, so no change will arrive later; Register itself
        // has to act on the values it finds.
        flags.States.Register();

        Assert.True(flags.Requested.value);
    }

    [Fact]
    public void UnregisteredFlagsNoLongerFollowEachOther()
    {
        var flags = new Flags();
        VarnexOfferData offer = Offer(flags);
        offer.RegisterToStates();
        offer.UnregisterFromStates();

        flags.Allowed.value = true;
        flags.Downloaded.value = true;
        // 1 is before the end of 1000, so the offer has the conditions to run; what must be
        // missing is the reaction of Requested and Prepared.
        offer.UpdateRunning(1);

        Assert.False(flags.Requested.value);
        Assert.False(flags.Prepared.value);
    }

    [Theory]
    [InlineData(OfferState.Running, 999L, true)]
    [InlineData(OfferState.Running, 1000L, false)]
    [InlineData(OfferState.Running, 1001L, false)]
    [InlineData(OfferState.Pending, 10L, false)]
    [InlineData(OfferState.Finished, 10L, false)]
    [InlineData(OfferState.Unknown, 10L, false)]
    public void UpdateRunningNeedsTheRunningStateBeforeTheEnd(OfferState state, long now, bool running)
    {
        var flags = new Flags();
        VarnexOfferData offer = Offer(flags, end: 1000, state: state);

        // Called without RegisterToStates, because Running is set by UpdateRunning itself and not
        // by the links between flags.
        offer.UpdateRunning(now);

        Assert.Equal(running, offer.isRunning);
    }

    [Fact]
    public void ResetClearsEverythingButThePermission()
    {
        var flags = new Flags();
        flags.Allowed.value = true;
        flags.Downloaded.value = true;
        VarnexOfferData offer = Offer(flags, end: 1000);
        offer.RegisterToStates();
        offer.UpdateRunning(5);
        offer.wasShown = true;
        long endRaised = 0;
        // Registered after the helper has set the end, so the count covers only the write made by
        // the reset.
        offer.endTimestamp.Register(() => endRaised++);
        // With the links cut, the raises recorded below come from ResetOffer itself and not from
        // flags following each other.
        offer.UnregisterFromStates();
        flags.Raised.Clear();

        offer.ResetOffer();

        Assert.False(offer.wasShown);
        Assert.Equal(OfferState.Unknown, offer.state);
        Assert.Equal(0, offer.endTimestamp.value);
        Assert.Equal(1, endRaised);
        // Allowed is missing from the list on purpose: it was true before the reset and must stay
        // so.
        Assert.Equal(new[] { "Running=False", "Requested=False", "Downloaded=False", "Prepared=False" }, flags.Raised);
        Assert.True(offer.isAllowed);
    }

    [Fact]
    public void CopyTakesTimingStateShownAndPrepared()
    {
        var source = Offer(null, ELiveOpType.Christmas, 77, OfferState.Finished);
        source.wasShown = true;
        source.ForceSetPrepared(true);
        VarnexOfferData target = Offer(null, ELiveOpType.Halloween, 1, OfferState.Pending);

        target.Copy(source);

        // The type stays the target's Halloween; the other four values come from the source. The
        // target began without flags, so copying the prepared state also has to work when there
        // are none.
        Assert.Equal((ELiveOpType.Halloween, 77L, OfferState.Finished, true, true),
            (target.type, target.endTimestamp.value, target.state, target.wasShown, target.isPrepared));
    }

    [Fact]
    public void ForcedPreparedCreatesTheMissingFlags()
    {
        var offer = ConfigAsset.Create<VarnexOfferData>();
        Assert.Null(offer.states);
        // Without a states asset the getter answers false instead of failing.
        Assert.False(offer.isPrepared);

        offer.ForceSetPrepared(true);

        Assert.NotNull(offer.states);
        Assert.True(offer.isPrepared);
        Assert.False(offer.isRunning);
        Assert.False(offer.isAllowed);
    }

    /// <summary>
    /// The last two columns are wasShown and isPrepared. The end of 1767000000000 is beyond the
    /// range of an int, so it must be written as a long.
    /// </summary>
    public static TheoryData<string, ELiveOpType, long, OfferState, bool, bool> WrittenOffers() => new()
    {
        { "offer-christmas.json", ELiveOpType.Christmas, 5, OfferState.Running, false, true },
        { "offer-halloween.json", ELiveOpType.Halloween, 1767000000000, OfferState.Finished, true, false },
        { "offer-none.json", ELiveOpType.None, 0, OfferState.Pending, false, false },
    };

    [Theory]
    [MemberData(nameof(WrittenOffers))]
    public void CacheTextKeepsItsKeyOrder(string golden, ELiveOpType type, long end, OfferState state, bool shown, bool prepared)
    {
        VarnexOfferData offer = Offer(null, type, end, state);
        offer.wasShown = shown;
        offer.ForceSetPrepared(prepared);

        string written = BackendJson.Serialize(offer);

        Assert.Equal(File.ReadAllText(RecordFixtures.Path(Path.Combine("golden", golden))), written);
        // Properties come back in document order, so a moved key is reported by name, apart from
        // any difference in layout.
        Assert.Equal(new[] { "type", "end", "state", "wasShown", "isPrepared" },
            Newtonsoft.Json.Linq.JObject.Parse(written).Properties().Select(p => p.Name));
    }

    [Fact]
    public void CacheTextReadsBackIntoAFreshOffer()
    {
        // The numbers stand for enum values, 2 for Christmas and 1 for Running. The unknown key
        // "extra" must be skipped together with its array.
        VarnexOfferData offer = BackendJson.Deserialize<VarnexOfferData>(
            """{"type":2,"end":5,"state":1,"wasShown":true,"isPrepared":true,"extra":[1]}""")!;

        Assert.Equal((ELiveOpType.Christmas, 5L, OfferState.Running, true, true),
            (offer.type, offer.endTimestamp.value, offer.state, offer.wasShown, offer.isPrepared));
    }

    [Theory]
    [InlineData("""{"type":1}""")]
    [InlineData("""{}""")]
    [InlineData("""[1,2]""")]
    [InlineData("""5""")]
    public void CacheTextWithoutPreparedGivesAnOfferWithoutFlags(string json)
    {
        VarnexOfferData offer = BackendJson.Deserialize<VarnexOfferData>(json)!;

        // Only an isPrepared key brings the flags into being. Even an array or a plain number
        // gives an offer with default values, not null, and its state is Pending, whereas
        // ResetOffer leaves Unknown.
        Assert.Null(offer.states);
        Assert.NotNull(offer.endTimestamp);
        Assert.Equal((0L, OfferState.Pending, false), (offer.endTimestamp.value, offer.state, offer.wasShown));
    }

    /// <summary>
    /// 99999999999 is too large for an int and 1e40 for a long. Inside a list the path must carry
    /// the index too, as in "[0].end".
    /// </summary>
    [Theory]
    [InlineData("""{"type":99999999999}""", "type")]
    [InlineData("""{"end":1e40}""", "end")]
    [InlineData("""{"state":"later"}""", "state")]
    [InlineData("""{"wasShown":"yes"}""", "wasShown")]
    [InlineData("""{"type":1,"isPrepared":{"a":1}}""", "isPrepared")]
    [InlineData("""[{"end":[1]}]""", "[0].end")]
    public void BadCachedValuesFailAsAReadErrorNamingTheField(string json, string path)
    {
        var error = Assert.Throws<JsonReaderException>(() =>
        {
            // An array read as a single offer gives a default offer without any error, so the list
            // case has to be read as a list to reach the bad value.
            if (json.StartsWith('['))
                BackendJson.Deserialize<List<VarnexOfferData>>(json);
            else
                BackendJson.Deserialize<VarnexOfferData>(json);
        });
        Assert.Equal(path, error.Path);
        Assert.Contains($"Path '{path}'", error.Message);
        Assert.Equal(1, error.LineNumber);
    }

    [Fact]
    public void CachedListReadsPastAnEntryThatIsNoObject()
    {
        // The middle entry holds a nested array, so the converter must skip to the matching outer
        // bracket; stopping at the inner one would spoil the third entry.
        var list = BackendJson.Deserialize<List<VarnexOfferData>>("""[{"type":1,"end":3},[9,[8]],{"type":2,"isPrepared":false}]""")!;

        Assert.Equal(new[] { ELiveOpType.Halloween, ELiveOpType.None, ELiveOpType.Christmas }, list.Select(o => o.type));
        Assert.Equal(3, list[0].endTimestamp.value);
        Assert.Null(list[1].states);
        // The key creates the flags even when its value is false; the entry without it has none.
        Assert.NotNull(list[2].states);
        Assert.False(list[2].isPrepared);
    }

    [Theory]
    [InlineData(typeof(VarnexOfferData), true)]
    [InlineData(typeof(VarnexOfferStateData), false)]
    [InlineData(typeof(ConfigAsset), false)]
    [InlineData(typeof(object), false)]
    [InlineData(typeof(PlayerDocument), false)]
    [InlineData(typeof(int), false)]
    public void CacheConverterConvertsOffersOnly(Type type, bool converts)
    {
        // Base types such as ConfigAsset and object must be refused, or the converter would take
        // over reads that are not offers.
        Assert.Equal(converts, new VarnexOfferDataDataConverter().CanConvert(type));
    }

    [Fact]
    public void CacheConverterInTheConverterListLeavesOtherReadsAlone()
    {
        var settings = BackendJson.CreateSettings();
        settings.Converters.Add(new VarnexOfferDataDataConverter());

        var doc = JsonConvert.DeserializeObject<PlayerDocument>("""{"gold":4,"rank":{"level":2}}""", settings)!;
        string text = JsonConvert.SerializeObject(new MatchSetup { loc = "l" }, settings);

        Assert.Equal(4, doc.gold);
        Assert.Equal(2, doc.rank!.level);
        // JsonConvert ends its lines with the platform's line end, unlike BackendJson's fixed \n,
        // so the expected text is adapted.
        Assert.Equal("{\n  \"loc\": \"l\"\n}".Replace("\n", Environment.NewLine), text);
    }

    [Theory]
    [InlineData("""{"type":"many"}""")]
    [InlineData("""{"end":{}}""")]
    [InlineData("""{"isPrepared":"yes"}""")]
    [InlineData("""{"type":1""")]
    public void BadCacheTextIsAClearFailure(string json)
    {
        using LogCapture capture = Log.Capture();

        // Wrong values met inside the converter and text that breaks off early must both end as
        // one logged error and a null offer, not as an exception.
        Assert.False(BackendJson.TryDeserialize(json, out VarnexOfferData? offer, "VarnexOfferCache", "Load"));
        Assert.Null(offer);
        Assert.StartsWith("VarnexOfferCache::Load cannot read VarnexOfferData", Assert.Single(capture.Errors).message);
    }
}
