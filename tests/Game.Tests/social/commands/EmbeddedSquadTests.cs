/*
 * Plays a squad's life through a real client and the embedded backend, with a second player in a
 * child process on the same data folder: create, request to join, acceptance, kick, and then
 * lookup of the other player. The steps build on one another and must keep their order. Start
 * brings up a client and waits for its first document; Grant edits the stored account and restarts
 * the client so that it loads the change. Callbacks fill locals that Drain waits on.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Microsoft.Data.Sqlite;
using Varnex.Local.Server;
using Varnex.Local.Tests.Social;

namespace Game.Tests.Social.Commands;

/// <summary>
/// The squad and lookup commands from the game's client to the embedded backend, with a second player in a child
/// process over the same data folder.
/// </summary>
public sealed class EmbeddedSquadTests : IDisposable
{
    private const string Key = "8899aabbccddeeff00112233445566778899aabbccddeeff0011223344556677";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    private readonly List<PlayerDocument> m_documents = new();
    private readonly SOEvents.BoolEvent m_Waiting = ConfigAsset.Create<SOEvents.BoolEvent>();
    /// <summary>
    /// Set by Start and replaced on each restart, so do not hold on to an earlier client or its
    /// channels.
    /// </summary>
    private VarnexClient m_client = null!;

    public EmbeddedSquadTests()
    {
        m_backend = new EmbeddedBackend(m_host, Key, "p1", "fennick-embedded-squad");
        VarnexBase.ResetSocialForTests();
    }

    private BackendOptions Options => new() { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 };

    [Fact]
    public void ASquadIsMadeJoinedOnRequestAndLeftByAKickAndTheOtherPlayerIsFoundByHisFriendlyId()
    {
        // Has to come before Grant, which updates an existing account row and then shuts down the
        // running client.
        Start();
        Grant("p1", 150);
        using var other = new ChildPlayer(m_backend.Dir, Key, "p2");

        var created = ConfigAsset.Create<SOEvents.SquadResponseSOEvent>();
        int failures = 0;
        VarnexSquadActions.SendCreate(new() { crest = 1, access = 1, name = "Owls", desc = "night" }, created, () => failures++);
        // Waits for either outcome, so a refused creation ends the wait at once and fails on the
        // next assertion.
        EmbeddedBackend.Drain(() => created.value != null || failures > 0, "answer of createsquad");
        var squad = Assert.IsType<string>(created.value?._id);

        // A Moderated squad answers a join with no squad: the request waits in the squad's mail.
        Assert.Null(other.Ok("requestjoin", new { sqid = squad })["_id"]);
        bool accepted = false;
        // With p2's request waiting, an invitation to p2 acts as its acceptance. The false is the
        // del flag, so nothing is withdrawn.
        VarnexRequestJoin.SendInvite("p2", false, () => accepted = true);
        EmbeddedBackend.Drain(() => accepted, "acceptance of the join request");

        var kicked = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.StringEvent>();
        string? heard = null;
        kicked.RegisterListener(v => heard = v);
        VarnexLeaveSquad.SendKick("p2", kicked);
        // The listener alone is not enough: the queued change must be settled too before the
        // rollback popup is checked.
        EmbeddedBackend.Drain(() => heard != null && VarnexBase.PendingDeltas == 0, "answer of the kick");
        Assert.Equal("p2", heard);
        Assert.False(m_client.m_ShowRollbackPopup.value);

        Dictionary<string, PlayerDocument>? profiles = null;
        VarnexGetPlayer.Send("p2", t => profiles = t);
        EmbeddedBackend.Drain(() => profiles != null, "the other player's document");
        var profile = profiles!["p2"];
        // Read from the backend after the kick, so this confirms that p2's stored document has
        // lost the squad.
        Assert.True(string.IsNullOrEmpty(profile.squadId));
        Assert.Null(profile.mute);
        Assert.False(m_Waiting.value);

        var found = new List<TinyPlayer?>();
        VarnexFindPlayer.Send(profile.frid!.Value, found.Add, () => failures++);
        // An id far above the real one belongs to nobody here. It has to arrive as a null player
        // through the success handler, which is why failures stays 0.
        VarnexFindPlayer.Send(profile.frid!.Value + 1_000_000, found.Add, () => failures++);
        EmbeddedBackend.Drain(() => found.Count == 2, "answers of findplayer");
        Assert.Equal(("p2", "P2"), (found[0]?.pid, found[0]?.nick));
        Assert.Null(found[1]);
        Assert.Equal(0, failures);
    }

    /// <summary>
    /// Writes the amount straight into the account's JSON and raises the revision with it. The
    /// running client still holds the old document, so it is replaced by a new one afterwards.
    /// </summary>
    private void Grant(string player, long diamonds)
    {
        // Without pooling, leaving this block really closes the database file before the client is
        // restarted.
        using (var connection = new SqliteConnection($"Data Source={Path.Combine(m_backend.Dir, "backend.db")};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "UPDATE accounts SET document = json_set(document, '$.diamond', $diamonds), revision = revision + 1 WHERE id = $id";
            command.Parameters.AddWithValue("$diamonds", diamonds);
            command.Parameters.AddWithValue("$id", player);
            // Exactly one row must change; 0 would mean that the account does not exist yet.
            Assert.Equal(1, command.ExecuteNonQuery());
        }
        m_client.Quit();
        SceneObject.Destroy(m_client.sceneObject);
        m_host.Step();
        Start();
    }

    private void Start()
    {
        // Cleared first, since after a restart the old client's documents would end the wait below
        // too early.
        m_documents.Clear();
        m_client = m_backend.StartClient(Options, m_documents.Add);
        VarnexBase.SetSharedAssets(null, m_client.m_ErrorCode, null, m_Waiting);
        m_host.Step();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "first document");
    }

    public void Dispose()
    {
        VarnexBase.ResetSocialForTests();
        m_backend.Dispose();
    }
}
