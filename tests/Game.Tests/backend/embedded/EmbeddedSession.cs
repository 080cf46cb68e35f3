using Fennick.VarnexData;
using Varnex;
using Varnex.Binding;
using Varnex.Context;
using Varnex.Local;
using Varnex.Local.Server;
using Varnex.Utils;
using Registry = Varnex.Callbacks.Registry;

namespace Game.Tests.Backend.Embedded;

/// <summary>
/// The game's wrapper on the embedded backend over one data directory, pumped on the test thread: a session can be
/// ended and started again over the same stored accounts, as a restart of the game would.
/// </summary>
internal sealed class EmbeddedSession : IDisposable, ManagerListener<PlayerDocument>
{
    private const string Key = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef";
    private readonly string? m_savedKey = Environment.GetEnvironmentVariable("FENNICK_BACKEND_KEY");
    private Manager<PlayerDocument>? m_manager;

    public EmbeddedSession()
    {
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", Key);
        Registry.Reset();
        Native.Use(new FunctionTableSource(LocalExports.Name, LocalExports.GetExport));
        directory = Path.Combine(Path.GetTempPath(), $"fennick-embedded-{Guid.NewGuid():N}");
        Directory.CreateDirectory(directory);
        Restart();
    }

    public string directory { get; }

    public Settings settings => new Varnex.Object(0).GetSettings();

    public RequestSender? requestSender { get; private set; }

    public int documents { get; private set; }

    public PlayerDocument? lastDocument { get; private set; }

    public Manager<PlayerDocument> manager => m_manager!;

    /// <summary>A fresh library over the same data directory; blobs must be made again before <see cref="Start"/>.</summary>
    public void Restart()
    {
        m_manager?.Release();
        m_manager = null;
        requestSender = null;
        documents = 0;
        LocalExports.Restart(new BackendOptions { DataDirectory = directory });
    }

    /// <summary>Starts the library and pumps until the first document has arrived.</summary>
    public void Start()
    {
        m_manager = new Manager<PlayerDocument>(this);
        settings.SetSecretKey(Key);
        Assert.True(m_manager.Start(new Server("127.0.0.1", 8080, Server.Type.Localhost)));
        PumpUntil(() => documents > 0, "the first document");
    }

    public void Pump() => m_manager!.OnUpdate(0.1f);

    public void PumpUntil(Func<bool> done, string what)
    {
        for (int i = 0; i < 200 && !done(); i++) Pump();
        Assert.True(done(), "the embedded backend did not deliver " + what);
    }

    public void OnDataUpdate(PlayerDocument data, bool sessionChanged)
    {
        documents++;
        lastDocument = data;
    }

    public void OnActiveAnotherPlayer()
    {
    }

    public void OnStart(RequestSender sender) => requestSender = sender;

    public void OnBeforeSend(RequestData requestData)
    {
    }

    public void OnDLCUpdate(DLC dlc, bool fromCache)
    {
    }

    public void OnLogsRequest()
    {
    }

    public void Dispose()
    {
        m_manager?.Release();
        LocalExports.Restart();
        Registry.Reset();
        Environment.SetEnvironmentVariable("FENNICK_BACKEND_KEY", m_savedKey);
        try
        {
            Directory.Delete(directory, true);
        }
        catch (IOException)
        {
        }
    }
}
