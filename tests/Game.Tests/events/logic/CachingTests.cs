/*
 * Checks the components that keep channel values in StoredSettings: the bool, int and long caches,
 * the save trigger and the frame rate limiter. The caches load while Make runs, so a test must
 * store its value and name its channel first, because the key is "Cashe_" followed by the channel
 * name. After that the test sets the channel and reads the key back. The long cache is also tested
 * across processes, by starting this assembly again with CacheProbe as its entry point.
 */
using System.Diagnostics;
using System.Globalization;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Utils;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Events.Logic;

public class CachingTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly CultureInfo m_Culture = CultureInfo.CurrentCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = m_Culture;
        m_Host.Reset();
    }

    private static BoolEvent Named(bool value)
    {
        // This name is what makes the key "Cashe_Sound" in the test below.
        var channel = ConfigAsset.Create<BoolEvent>("Sound");
        channel.value = value;
        return channel;
    }

    /// <summary>
    /// The stored form is inverted: 0 means true, and both 1 and 5 read as false. Rows with a
    /// stored value start the channel on the opposite one, so the result can only come from the
    /// settings.
    /// </summary>
    [Theory]
    // stored int (none = missing), channel before, channel after
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    [InlineData(0, false, true)]
    [InlineData(1, true, false)]
    [InlineData(5, true, false)]
    public void TheBoolCacheReadsZeroAsTrue(int? stored, bool before, bool after)
    {
        if (stored is { } s)
            StoredSettings.SetInt("Cashe_Sound", s);
        var channel = Named(before);
        // Attached after the channel has its start value, so the count covers only what loading
        // raises.
        var raises = new Raises(channel);
        Make<BoolCaching>(("m_Event", channel));
        Assert.Equal(after, channel.value);
        Assert.Equal(stored is null ? 0 : 1, raises.count);
        // With nothing stored, loading must not create the key either.
        Assert.Equal(stored is null, !StoredSettings.HasKey("Cashe_Sound"));

        channel.value = true;
        // The default of -1 tells a missing key from a stored 0.
        Assert.Equal(0, StoredSettings.GetInt("Cashe_Sound", -1));
        channel.value = false;
        Assert.Equal(1, StoredSettings.GetInt("Cashe_Sound", -1));
    }

    [Fact]
    public void LoadingRaisesOnceEvenWithTheSameValue()
    {
        StoredSettings.SetInt("Cashe_Level", 4);
        // The channel already holds the stored 4, so the single raise comes from loading and not
        // from a change of value.
        var channel = Channel<IntEvent, int>(4);
        channel.name = "Level";
        var raises = new Raises(channel);
        var cache = Make<IntCaching>(("m_Event", channel));
        Assert.Equal(1, raises.count);
        Assert.Equal("Cashe_Level", cache.key);
    }

    /// <summary>
    /// Cultures differ in how they write a negative number; Swedish, for one, may use U+2212
    /// instead of the ASCII hyphen. Text written with the current culture could therefore fail to
    /// parse under another.
    /// </summary>
    [Theory]
    [InlineData(-9_000_000_000L, "sv-SE", "en-US")]
    [InlineData(long.MinValue, "ar-SA", "de-DE")]
    [InlineData(123_456_789_012L, "fr-FR", "fa-IR")]
    public void ALongWrittenUnderOneCultureIsReadBackByASecondProcessUnderAnother(long value, string writer, string reader)
    {
        // The random part of the name keeps test runs on the same machine from sharing a file.
        var file = Path.Combine(Path.GetTempPath(), $"fennick-cache-{Guid.NewGuid():N}.json");
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(writer);
            StoredSettings.UseFile(file);
            var channel = Channel<LongEvent, long>(0);
            channel.name = "Gold";
            Make<LongCaching>(("m_Event", channel));
            channel.value = value;
            // The second process sees only what is on disk, so the save has to come before it
            // starts.
            StoredSettings.Save();

            // the next run is a second process reading the file under its own culture
            Assert.Equal(value.ToString(CultureInfo.InvariantCulture), ReadInSecondProcess(file, reader, "Gold"));
        }
        finally
        {
            // Settings leave the file before it is deleted, so later tests in this process do not
            // work on its path.
            StoredSettings.UseMemory();
            File.Delete(file);
        }
    }

    /// <summary>
    /// Runs CacheProbe in a child process and returns the trimmed number it prints. A non-zero exit
    /// code fails the test with the child's error text.
    /// </summary>
    private static string ReadInSecondProcess(string file, string culture, string channelName)
    {
        // The current process may be a test host and not dotnet itself; in that case dotnet is
        // looked up by name.
        var host = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The assembly path is for dotnet; the other four arrive in CacheProbe.Main as args[0] to
        // args[3], so their order must match what it reads.
        foreach (var argument in new[] { typeof(CacheProbe).Assembly.Location, CacheProbe.Command, file, culture, channelName })
            start.ArgumentList.Add(argument);
        using var probe = Process.Start(start)!;
        // Output is drained before waiting, because a child blocks once it has filled a pipe that
        // nobody reads.
        var output = probe.StandardOutput.ReadToEnd();
        var errors = probe.StandardError.ReadToEnd();
        Assert.True(probe.WaitForExit(60_000), "the probe did not exit");
        Assert.True(probe.ExitCode == 0, $"probe failed ({probe.ExitCode}): {errors}");
        return output.Trim();
    }

    [Fact]
    public void AStoredLongThatDoesNotParseIsLoggedAndTheCacheStillFollowsTheChannel()
    {
        StoredSettings.SetString("Cashe_Gold", "12 gold");
        var channel = Channel<LongEvent, long>(7);
        channel.name = "Gold";
        using var log = Log.Capture();
        Make<LongCaching>(("m_Event", channel));
        Assert.Equal(7, channel.value);
        Assert.Contains(log.Errors, l => l.message.StartsWith("LongCaching::Load stored \"Cashe_Gold\"", StringComparison.Ordinal));
        // A failed load must not stop the cache from listening: the new value replaces the
        // unreadable text.
        channel.value = 8;
        Assert.Equal("8", StoredSettings.GetString("Cashe_Gold"));
    }

    /// <summary>
    /// Only losing focus after the player data has arrived raises a save; gaining focus does not.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0)]
    [InlineData(true, false, 1)]
    [InlineData(true, true, 0)]
    public void TheSaveTriggerWaitsForThePlayerData(bool received, bool focus, int saves)
    {
        var save = ConfigAsset.Create<SOEvent>();
        var raises = new Raises(save);
        Make<SaveStoredSettings>(("m_Save", save), ("m_PlayerDataReceived", Channel<BoolEvent, bool>(received)));
        m_Host.NotifyFocus(focus);
        Assert.Equal(saves, raises.count);
    }

    /// <summary>
    /// Builds a limiter with its options and keeps them at hand for the assertions. A test that
    /// needs a stored frame rate must set it before constructing this.
    /// </summary>
    private sealed class Limiter
    {
        public readonly CustomConfigAssetEvent channel = ConfigAsset.Create<CustomConfigAssetEvent>();
        public readonly FramerateLimiter.Framerate thirty = Option(30);
        public readonly FramerateLimiter.Framerate sixty = Option(60);
        public readonly FramerateLimiter.Framerate infinite = Option(-1);

        private static FramerateLimiter.Framerate Option(int fps) => new()
        {
            m_FramerateObject = ConfigAsset.Create<CustomConfigAsset>("fps" + fps),
            m_Framerate = fps,
            m_Available = ConfigAsset.Create<BoolEvent>(),
        };

        public Limiter(int refresh)
        {
            Screen.SetResolutions(new[] { new Resolution(1280, 720, refresh) });
            // The unlimited option is handed over in its own field and is not part of the options
            // array.
            Make<FramerateLimiter>(("m_Framerate", channel), ("m_DefaultLimit", thirty), ("m_InfiniteLimit", infinite),
                ("m_FramerateOptions", new[] { thirty, sixty }));
        }
    }

    /// <summary>
    /// An option above the refresh rate is refused, so 30 Hz leaves only thirty. Unlimited is
    /// offered at 120 Hz but not at 60.
    /// </summary>
    [Theory]
    [InlineData(60, true, true, false)]
    [InlineData(120, true, true, true)]
    [InlineData(30, true, false, false)]
    public void TheOptionsOfferedFollowTheScreen(int refresh, bool thirty, bool sixty, bool infinite)
    {
        var limiter = new Limiter(refresh);
        m_Host.Step();
        Assert.Equal((thirty, sixty, infinite), (limiter.thirty.allowed, limiter.sixty.allowed, limiter.infinite.allowed));
    }

    /// <summary>
    /// A choice that is not allowed falls back to the default of 30: 60 on a 30 Hz screen, or -1 on
    /// a 60 Hz one. So does 45, which matches no option.
    /// </summary>
    [Theory]
    [InlineData(60, 60, 60)]
    [InlineData(30, 60, 30)]
    [InlineData(120, -1, -1)]
    [InlineData(60, -1, 30)]
    [InlineData(60, 45, 30)]
    public void TheStoredChoiceIsRestoredWhenAllowed(int refresh, int stored, int applied)
    {
        StoredSettings.SetInt("framerate", stored);
        var limiter = new Limiter(refresh);
        m_Host.Step();
        Assert.Equal(applied, Application.targetFrameRate);
        // The fallback is only applied, not stored: with 45 stored, 30 is in effect while the
        // setting still says 45.
        Assert.Equal(stored, StoredSettings.GetInt("framerate"));

        // A choice made through the channel is applied and stored in every row, even at 30 Hz,
        // where sixty is not among the allowed options.
        limiter.channel.value = limiter.sixty.m_FramerateObject;
        Assert.Equal(60, Application.targetFrameRate);
        Assert.Equal(60, StoredSettings.GetInt("framerate"));
    }
}
