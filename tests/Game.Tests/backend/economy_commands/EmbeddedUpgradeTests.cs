/*
 * Tests starting, finishing and instantly buying a weapon upgrade through a real client and the
 * embedded backend. Start and Restart take the backend's options, which lets one test make the
 * backend misreport its changes. Confirmed waits for an accepted command and RolledBack for a
 * resent document, both by reading the error codes, flags and documents the running client
 * publishes. The tests begin from a new account with 2500 gold and 50 diamonds.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Varnex.Local.Server;

namespace Game.Tests.Backend.EconomyCommands;

/// <summary>The upgrade commands from the game's client to the embedded backend, with its real worker and data folder.</summary>
public sealed class EmbeddedUpgradeTests : IDisposable
{
    private const string Key = "00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff";
    private const string Rifle = "usa_rifle_01";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    private readonly List<PlayerDocument> m_documents = new();
    /// <summary>
    /// Not cleared by Start, so the codes add up over the whole test, restarts included.
    /// </summary>
    private readonly List<int> m_codes = new();
    private VarnexClient m_client = null!;

    public EmbeddedUpgradeTests()
    {
        m_backend = new EmbeddedBackend(m_host, Key, "upgrade-player", "fennick-embedded-upgrades");
    }

    /// <summary>
    /// The defaults name slot 0, option "a", which the stored document shows as barrel.a.
    /// </summary>
    private static VarnexUpgrade.RequestData Request(long now, int slot = 0, string option = "a")
        => new(EItemType.weapons, Rifle, slot, option, now);

    /// <summary>
    /// The option comes before the slot here, the reverse of the request's order, so the two calls
    /// must not be copied from each other.
    /// </summary>
    private static VarnexUpgrade.Delta.DeltaData Data(ECurrencyType currency, long amount, int slot = 0, string option = "a")
        => new(Tuple.Create(currency, amount), EItemType.weapons, Rifle, option, slot);

    [Fact]
    public void EachCommandsExpectedChangeIsTheBackendsAndTheStoredDocumentHoldsItAfterARestart()
    {
        using var log = Log.Capture();
        Start(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 });
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        // The upgrade ends 600,000 ms, or ten minutes, after now; the next command finishes it
        // early.
        VarnexUpgrade.SendSimple(Request(now), Data(ECurrencyType.Gold, 400), now + 600_000);
        Confirmed(1, "upgrade");
        // The finish price of 600 s left, as the weapon window reads it from the design data's table.
        VarnexUpgrade.SendDelivery(Request(now), Data(ECurrencyType.Diamond, 4));
        Confirmed(2, "deliveryupgrade");
        // The first level has been delivered by now, so the same slot and option go on to the
        // second level.
        VarnexUpgrade.SendInstant(Request(now), Data(ECurrencyType.Diamond, 10));
        Confirmed(3, "instantupgrade");

        Assert.False(m_client.m_ShowRollbackPopup.value);
        Assert.DoesNotContain(log.Lines, l => l.message.StartsWith("VarnexCommand:", StringComparison.Ordinal));
        Restart(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 });
        var stored = m_documents[0];
        // Only the first upgrade costs gold: 2500 - 400 = 2100. Finishing and the instant purchase
        // cost 4 and 10 diamonds, so 50 becomes 36.
        Assert.Equal(2100, stored.gold);
        Assert.Equal(36, stored.diamond);
        // Two levels were reached and the delivery time is back at 0, so nothing is still under
        // way.
        Assert.Equal((2, 0L), (stored.weapons![Rifle].barrel.a.lvl, stored.weapons[Rifle].barrel.a.delivery));
    }

    [Fact]
    public void AMisreportedChangeIsRolledBackAndTheResentDocumentHoldsTheServersValue()
    {
        // With this option the backend's reported change differs from the client's expected one,
        // even though the upgrade itself is carried out.
        Start(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10, MisreportChanges = true });
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        VarnexUpgrade.SendSimple(Request(now), Data(ECurrencyType.Gold, 400), now + 600_000);
        // The server did take the 400 gold, so the resent document shows 2100 and not the 2500
        // from before the command.
        RolledBack("the misreported upgrade", d => d.gold == 2100);

        var resent = m_documents[^1];
        Assert.Equal(2100, resent.gold);
        // The upgrade stands after the rollback: level 1, with its delivery still due at the
        // requested time.
        Assert.Equal((1, now + 600_000), (resent.weapons![Rifle].barrel.a.lvl, resent.weapons[Rifle].barrel.a.delivery));
    }

    [Fact]
    public void AnUpgradeBeyondTheGoldIsRefusedItsChangeDroppedAndTheDocumentRolledBack()
    {
        Start(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 });
        long now = Fennick.Utils.Time.GetCurrentTimeMillis();

        // Six slots at 400 leave 100 of the 2,500; the seventh upgrade is more than that.
        for (int slot = 0; slot < 6; slot++)
            VarnexUpgrade.SendSimple(Request(now, slot), Data(ECurrencyType.Gold, 400, slot), now + 600_000);
        // Slot 0 is used again with option "b", an upgrade not yet begun, so the missing gold is
        // what stands in its way.
        VarnexUpgrade.SendSimple(Request(now, 0, "b"), Data(ECurrencyType.Gold, 400, 0, "b"), now + 600_000);
        RolledBack("the refused upgrade", d => d.gold == 100);

        Assert.Equal(0, VarnexBase.PendingDeltas);
        // Six confirmed upgrades and the rollback's own answer; the refusal publishes no code.
        Assert.Equal(7, m_codes.Count(c => c == -1));
        // The client keeps the refusal's code to itself; a listener sees only the success codes
        // counted above.
        Assert.DoesNotContain(1005, m_codes);
        var resent = m_documents[^1];
        Assert.Equal(100, resent.gold);
        // Option "b" of slot 0 stays at level 0, so the refused upgrade left nothing behind.
        Assert.Equal(0, resent.weapons![Rifle].barrel.b.lvl);
    }

    /// <summary>
    /// The documents are cleared first so that the final wait can only be met by one the new client
    /// receives. The listener must be registered before commands are sent, or their codes would be
    /// missed.
    /// </summary>
    private void Start(BackendOptions options)
    {
        m_documents.Clear();
        m_client = m_backend.StartClient(options, m_documents.Add);
        m_client.m_ErrorCode.Register(() => m_codes.Add(m_client.m_ErrorCode.value));
        m_host.Step();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "first document");
    }

    /// <summary>
    /// The old client quits and its scene object is destroyed, with one host step in between,
    /// before a new client starts on the same data directory.
    /// </summary>
    private void Restart(BackendOptions options)
    {
        m_client.Quit();
        SceneObject.Destroy(m_client.sceneObject);
        m_host.Step();
        Start(options);
    }

    /// <summary>
    /// The number is the total of success codes since the test began, not those of this command, so
    /// callers pass 1, 2, 3 in turn. Waiting for no pending changes as well makes sure the answer
    /// has been applied.
    /// </summary>
    private void Confirmed(int answers, string what)
        => EmbeddedBackend.Drain(() => m_codes.Count(c => c == -1) >= answers && VarnexBase.PendingDeltas == 0, $"answer of {what}");

    /// <summary>Waits for the rollback's answer and a resent document that holds the server's value.</summary>
    private void RolledBack(string what, Func<PlayerDocument, bool> holds)
        => EmbeddedBackend.Drain(() => m_client.m_ShowRollbackPopup.value && !m_client.m_WaitingForRollbackResponse.value
            && VarnexBase.PendingDeltas == 0 && m_documents.Count > 0 && holds(m_documents[^1]), $"rollback after {what}");

    public void Dispose() => m_backend.Dispose();
}
