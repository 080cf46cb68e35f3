/*
 * Checks that the offer's two timestamps are stored in and read back from a blob of the embedded
 * backend. The blob component and the OfferRig share the end, delay end, received and update
 * channels, so a read by one becomes input for the other. Run creates the component and starts the
 * session, Settle passes callbacks and frames back and forth, and Restart imitates a new game
 * start with the stored data kept. Tests that need stored data therefore go through Run or their
 * own blob, then Restart, then Run.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Embedded;
using Game.Tests.Events;
using SOEvents;

namespace Game.Tests.Shop.Offers;

/// <summary>The offer timestamps in the blob "OfferTimestamps" of the embedded backend, with the offer timing on top.</summary>
public sealed class SpecialOfferBlobTests : IDisposable
{
    private const long N = 1_000_000_000;
    /// <summary>
    /// Declared before the session on purpose: the rig's constructor resets the host and the Async
    /// queue, which should happen before the session exists. Dispose goes in the reverse order.
    /// </summary>
    private readonly OfferRig m_Rig = new(N);
    private readonly EmbeddedSession m_Session = new();
    private readonly VarnexSettingsEvent m_Settings = ConfigAsset.Create<VarnexSettingsEvent>();
    private SpecialOfferBlob? m_Blob;

    public SpecialOfferBlobTests()
    {
        m_Rig.AddOffer(301, 60_000, 3_600_000);
        m_Rig.AddOffer(302, 60_000, 3_600_000);
    }

    public void Dispose()
    {
        m_Session.Dispose();
        m_Rig.Dispose();
    }

    private SpecialOfferBlob Run()
    {
        m_Settings.value = m_Session.settings;
        var holder = new SceneObject("SpecialOfferBlob");
        holder.SetActive(false);
        m_Blob = holder.AddComponent<SpecialOfferBlob>()
            .Set("m_Settings", m_Settings).Set("m_OfferEndTimestamp", m_Rig.end).Set("m_OfferDelayEndTimestamp", m_Rig.delayEnd)
            .Set("m_OfferBlobReceived", m_Rig.blobsReceived).Set("m_UpdateOfferBlobs", m_Rig.updateBlobs);
        // The component becomes active before the session starts, the same order in which the
        // content test creates its own blob.
        holder.SetActive(true);
        m_Session.Start();
        Settle();
        return m_Blob;
    }

    // The library's callbacks of the last sends, then frames for the components.
    private void Settle()
    {
        // One round is not enough: a callback leads to a read or write in a later frame, and a
        // write brings an echo that must be pumped and read in turn.
        for (int i = 0; i < 5; i++)
        {
            m_Session.Pump();
            m_Rig.Step();
        }
    }

    private void Restart()
    {
        if (m_Blob != null)
            SceneObject.Destroy(m_Blob.sceneObject);
        m_Rig.Stop();
        // Cleared only after both components are gone, so none reacts to the zeros. Any timestamps
        // seen after the next Run must then come from the stored blob.
        m_Rig.end.value = 0;
        m_Rig.delayEnd.value = 0;
        m_Rig.blobsReceived.value = false;
        m_Session.Restart();
    }

    [Fact]
    public void TheTimestampsSurviveARestartAndTheEchoOfOurWriteAsksNothingAndWritesNothing()
    {
        var blob = Run();
        Assert.True(m_Rig.blobsReceived.value);
        m_Rig.Start();
        Assert.Single(m_Rig.requests);
        m_Rig.Answer(301);
        Settle();

        Assert.Equal(1, blob.writes);
        // One read for the initial content and at least one more for the echo of the component's
        // own write.
        Assert.True(blob.reads >= 2, "the echo of the write was read");
        Assert.Single(m_Rig.requests);
        Assert.True(m_Rig.available.value);
        Assert.Equal(N + 3_600_000, m_Rig.end.value);

        Restart();
        // One second into the stored one-hour window, so the offer opens from the stored values
        // without asking the backend.
        m_Rig.now = N + 1_000;
        var next = Run();
        Assert.Equal(N, m_Rig.delayEnd.value);
        Assert.Equal(N + 3_600_000, m_Rig.end.value);
        m_Rig.Start();
        Settle();
        Assert.True(m_Rig.available.value);
        Assert.Equal(0, next.writes);
        // The request list spans both runs, so the single entry is the one from before the
        // restart.
        Assert.Single(m_Rig.requests);
    }

    [Fact]
    public void AReadAndAWriteDueInOneFrameReadFirstAndWriteTheReadValuesOnTheNextFrame()
    {
        var first = Run();
        m_Rig.delayEnd.value = 11;
        m_Rig.end.value = 22;
        first.WriteBlob();
        Settle();
        Restart();

        var blob = Run();
        Assert.Equal(22, m_Rig.end.value);
        // This local 5 is due to be written while a read is also due. The read wins and puts back
        // 22, and the write one frame later stores 22, so 5 is lost.
        m_Rig.end.value = 5;
        m_Rig.updateBlobs.Raise();
        blob.ScheduleRead();
        int reads = blob.reads;

        m_Rig.host.Step();
        Assert.Equal(reads + 1, blob.reads);
        Assert.Equal(0, blob.writes);
        Assert.Equal(22, m_Rig.end.value);
        m_Rig.host.Step();
        Assert.Equal(1, blob.writes);
        Assert.False(blob.writeDue);
        Settle();
        Assert.Equal(11, m_Rig.delayEnd.value);
        Assert.Equal(22, m_Rig.end.value);
    }

    /// <summary>
    /// The first value only names the row in a failure message. With null nothing is stored, which
    /// covers a player without a blob.
    /// </summary>
    public static TheoryData<string, object?> s_Contents => new()
    {
        { "empty", null },
        { "text", "not timestamps" },
        { "another record", new Fennick.ChatRoomBlob.BlobData { roomId = "g", lastReadIndex = 3 } },
        { "bytes that are no object graph", new byte[] { 1, 2, 3, 4, 5 } },
    };

    [Theory]
    [MemberData(nameof(s_Contents))]
    public void ContentThatIsNotTimestampsLeavesBothUnsetAndStillSetsReceived(string what, object? content)
    {
        if (content != null)
        {
            var other = VarnexUtils.Blobs.CreateBlob(m_Session.settings, "OfferTimestamps", (_, _) => { }, (_, _) => { }, (_, _) => { });
            m_Session.Start();
            // Raw bytes go straight to Update, because SetBlob is the path for values that are to
            // be turned into blob content.
            if (content is byte[] bytes)
                other.Update(bytes);
            else if (content is string text)
                VarnexUtils.Blobs.SetBlob(other, text);
            else
                VarnexUtils.Blobs.SetBlob(other, content);
            Settle();
            Restart();
        }
        // Set after Restart, which zeroes both. Values other than 0 show that a failed read leaves
        // the channels untouched rather than resetting them.
        m_Rig.end.value = 7;
        m_Rig.delayEnd.value = 3;
        using var log = Log.Capture();

        var blob = Run();

        // The offer waits for this signal before its set-up, so unreadable content must not hold
        // it back.
        Assert.True(m_Rig.blobsReceived.value, what);
        Assert.True(blob.reads >= 1);
        Assert.Equal(7, m_Rig.end.value);
        Assert.Equal(3, m_Rig.delayEnd.value);
        if (content != null)
            Assert.Contains(log.Errors, l => l.message.StartsWith("SpecialOfferBlob::ReadBlob", StringComparison.Ordinal));
    }
}
