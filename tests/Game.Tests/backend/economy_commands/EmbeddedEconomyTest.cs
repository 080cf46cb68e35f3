using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Microsoft.Data.Sqlite;
using Varnex.Local.Server;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>
/// Economy commands from the game's client to the embedded backend: a client started on one account, the stored
/// document changed by another writer, and waits for a confirmed answer or for a rollback's resent document.
/// </summary>
public abstract class EmbeddedEconomyTest : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    protected readonly List<PlayerDocument> m_documents = new();
    protected readonly List<int> m_codes = new();
    protected readonly SOEvents.BoolEvent m_Waiting = ConfigAsset.Create<SOEvents.BoolEvent>();
    protected VarnexClient m_client = null!;
    private int m_confirmed;

    protected EmbeddedEconomyTest(string player, string directory) => m_backend = new EmbeddedBackend(m_host, Key, player, directory);

    protected string DataDir => m_backend.Dir;

    protected HeadlessHost Host => m_host;

    private BackendOptions Options => new() { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 };

    /// <summary>What a test sets on the client before it is created.</summary>
    protected virtual void Configure(VarnexClient client)
    {
    }

    /// <summary>A change of the stored document by another writer, then a restart of the client that reads it.</summary>
    protected void Patch(string patch)
    {
        PatchStored(patch);
        Restart();
    }

    /// <summary>The same change of the stored document while the client keeps running.</summary>
    protected void PatchStored(string patch)
        => Assert.Equal(1, ExecuteStored("UPDATE accounts SET document = json_patch(document, $patch), revision = revision + 1", ("$patch", patch)));

    /// <summary>Another writer's statement on the backend's database; the number of rows it changed.</summary>
    protected int ExecuteStored(string sql, params (string Name, object Value)[] parameters)
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(m_backend.Dir, "backend.db")};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command.ExecuteNonQuery();
    }

    protected void Start()
    {
        m_documents.Clear();
        m_client = m_backend.StartClient(Options, m_documents.Add, configure: Configure);
        // The client in the fixture has no waiting flag of its own; a command that waits raises this one.
        VarnexBase.SetSharedAssets(null, m_client.m_ErrorCode, null, m_Waiting);
        m_client.m_ErrorCode.Register(() => m_codes.Add(m_client.m_ErrorCode.value));
        m_host.Step();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "first document");
    }

    protected void Restart()
    {
        m_client.Quit();
        SceneObject.Destroy(m_client.sceneObject);
        m_host.Step();
        Start();
    }

    protected void Confirmed(string what)
    {
        m_confirmed++;
        EmbeddedBackend.Drain(() => m_codes.Count(c => c == -1) >= m_confirmed && VarnexBase.PendingDeltas == 0, $"answer of {what}");
        Assert.False(m_client.m_ShowRollbackPopup.value, $"{what} was rolled back");
    }

    /// <summary>Waits for the rollback's answer and a resent document that holds the server's value.</summary>
    protected void RolledBack(string what, Func<PlayerDocument, bool> holds)
        => EmbeddedBackend.Drain(() => m_client.m_ShowRollbackPopup.value && !m_client.m_WaitingForRollbackResponse.value
            && VarnexBase.PendingDeltas == 0 && m_documents.Count > 0 && holds(m_documents[^1]), $"rollback after {what}");

    public virtual void Dispose()
    {
        m_backend.Dispose();
        GC.SuppressFinalize(this);
    }
}
