using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The idle menu with a running special offer: the repository's offer logic and Offer button, the offer's time left
/// raised every frame and shown to the second, 600 frames at a fixed step of 1/60 s on a clock that moves with them.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class OfferMenuBenchmark
{
    private const int Frames = 600;
    private const long Start = 1_700_000_000_000;

    private sealed class Clock : IClockSource
    {
        public long now = Start;

        public ulong GetCurrentTimeStampInMillis(bool force) => (ulong)now;
    }

    private readonly Clock m_Clock = new();
    private HeadlessHost m_Host = null!;
    private SpecialOfferTimeLeft m_TimeLeft = null!;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost(1f / 60f);
        Fennick.Utils.Time.SetClockSource(m_Clock);
        ContentTypeRegistry.AddAssembly(typeof(SpecialOffer).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-offer") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        // an offer stored open for a day, its blob read
        assets.Find<StringEvent>("OfferID")!.value = "101";
        assets.Find<LongEvent>("OfferDelayEndTimestamp")!.value = Start - 1_000;
        assets.Find<LongEvent>("OfferEndTimestamp")!.value = Start + 3_600_000;
        assets.Find<BoolEvent>("OfferBlobReceived")!.value = true;
        // the offer's weapon is of the player's first nation, not owned: no fallback
        assets.Find<Fennick.Configs.Containers.StringContainer>("UnlockedNations")!.Initialize(["USA"]);
        var canvas = new SceneObject("MainMenuCanvas", typeof(RectTransform));
        canvas.AddComponent<Canvas>();
        var logic = ContentKeys.LoadAssetAsync<SceneObject>("Offers/OfferLogic");
        var button = ContentKeys.LoadAssetAsync<SceneObject>("Offers/OfferButton");
        m_Host.StepFrames(3);
        SceneObject.Instantiate(logic.Result!);
        var shown = SceneObject.Instantiate(button.Result!, canvas.transform);
        m_Host.StepFrames(5);
        if (assets.Find<BoolEvent>("OfferAvailable")!.value != true)
            throw new InvalidOperationException("the offer did not open");
        m_TimeLeft = shown.GetComponentInChildren<SpecialOfferTimeLeft>(true)!;
        // a warm run, so every text buffer has its size
        Run();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// time-left texts made: {m_TimeLeft.formats}");
        m_Host.Reset();
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void IdleMenuFrames() => Run();

    private void Run()
    {
        for (int i = 0; i < Frames; i++)
        {
            // within the offer's first hour, however many frames the run takes
            m_Clock.now = m_Clock.now >= Start + 3_600_000 ? Start : m_Clock.now + 16;
            m_Host.Step();
        }
    }
}
