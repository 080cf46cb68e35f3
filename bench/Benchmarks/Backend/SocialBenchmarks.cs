using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Newtonsoft.Json.Linq;
using Varnex.Local;
using Varnex.Local.Server;
using Varnex.Local.Server.Commands;

namespace Benchmarks.Backend;

/// <summary>
/// The chat on the embedded backend through its C entry points: a post's round trip (one write transaction with its
/// feed row, the answer, then the echo read from the feed in the same pump), a page of 50 posts from a room of
/// 10,000, and a pump with nothing to do.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public unsafe class SocialBenchmarks : IDisposable
{
    private string m_directory = "";
    private LocalBackend? m_other;
    private byte* m_post;
    private byte* m_posts;
    private byte* m_postPayload;
    private byte* m_pagePayload;

    [GlobalSetup]
    public void SetUp()
    {
        m_directory = Directory.CreateTempSubdirectory("varnex-social-bench-").FullName;
        EmbeddedLibrary.Start(m_directory);
        var me = Varnex.Abi.Exports.Library.Backend.Account!;
        m_other = new LocalBackend(new BackendOptions { DataDirectory = m_directory }, (_, _) => { });
        m_other.Start(SecretKey.Load(m_directory), "other", "Other");
        var room = Answer(m_other, "posttochat", new JObject { ["pid"] = me, ["type"] = 1 }).Value<string>("rid")!;
        m_post = EmbeddedLibrary.Text("posttochat");
        m_posts = EmbeddedLibrary.Text("getroomposts");
        EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_post), EmbeddedLibrary.Text($$"""{"rid": "{{room}}", "type": 2}"""));
        m_postPayload = EmbeddedLibrary.Text($$"""{"rid": "{{room}}", "msg": "a post of ordinary length, about like this one"}""");

        var big = m_other.Execute(new CommandRequest { Name = "roomlist", BuiltIn = true, Payload = "{}" });
        var global = JObject.Parse(big.Answer!)["rooms"]![0]!.Value<string>()!;
        using (var transaction = m_other.Store.Database.Begin())
        {
            for (var i = 0; i < 10_000; i++)
            {
                m_other.Chat.Append(transaction, global, "other", 1_767_225_600_000 + i, $$"""[12,3,"Other","post number {{i}}","",0]""");
            }
            transaction.Commit();
        }
        m_pagePayload = EmbeddedLibrary.Text($$"""{"rid": "{{global}}", "start": -50, "end": -1}""");
        // Watch the private room so that each post's echo is read from the feed as the game would.
        var watch = ((delegate* unmanaged<nint, nint>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoom_Create"))(
            ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Manager_Plugins_Chat_GetWatchRoomSubscription"))());
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_Plugins_Chat_Subscriptions_WatchRoomInstance_WatchRoom"))(watch, EmbeddedLibrary.Text(room));
        EmbeddedLibrary.Pump(0.01f);
    }

    private static JObject Answer(LocalBackend backend, string name, JObject payload)
    {
        var outcome = backend.Execute(new CommandRequest { Name = name, Payload = payload.ToString() });
        return outcome.Ok ? JObject.Parse(outcome.Answer!) : throw new InvalidOperationException($"{name} refused with {outcome.Code}");
    }

    [GlobalCleanup]
    public void Dispose()
    {
        m_other?.Dispose();
        m_other = null;
        LocalExports.Restart();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(m_directory))
        {
            Directory.Delete(m_directory, recursive: true);
        }
        GC.SuppressFinalize(this);
    }

    [Benchmark(Baseline = true)]
    public void IdlePump() => EmbeddedLibrary.Pump(0.01f);

    private readonly List<Varnex.Local.Server.Social.FeedEvent> m_events = new();

    /// <summary>What each pump spends on the room feed while nothing was written: a data-version poll and no query.</summary>
    [Benchmark]
    public int IdleFeed()
    {
        var backend = Varnex.Abi.Exports.Library.Backend;
        backend.Feed.Poll();
        backend.Feed.Read(backend.Account!, "[]", m_events);
        return m_events.Count;
    }

    [Benchmark]
    public long PostToChatRoundTrip() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_post), m_postPayload);

    [Benchmark]
    public long PageOf50From10000Posts() => EmbeddedLibrary.RoundTrip(EmbeddedLibrary.NewCommand(m_posts), m_pagePayload);
}
