/*
 * Checks that object blobs outlive a restart of the embedded backend. The one test creates three
 * blobs by name, writes a record into each, restarts the session, creates the blobs again under
 * the same names and compares what comes back. The callbacks add blob names to two lists while the
 * session is pumped, and the waits watch the lengths of those lists.
 */
using Fennick.Tutorial;
using Fennick.Backend;
using Game.Tests.Backend.Embedded;
using Varnex.Context;

namespace Game.Tests.Backend.Blobs;

/// <summary>Object blobs stored by the embedded backend for the account and read back after a restart.</summary>
public class EmbeddedBlobTests
{
    [Fact]
    public void TheOwnersRecordsAreStoredAndComeBackAfterARestart()
    {
        using var session = new EmbeddedSession();
        var updates = new List<string>();
        var saved = new List<string>();
        Blob Make(string name) => VarnexUtils.Blobs.CreateBlob(session.settings, name,
            (b, _) => updates.Add(b.GetName()!), (b, _) => saved.Add(b.GetName()!), (b, _) => Assert.Fail("no write fails: " + b.GetName()));

        var tutorial = Make("TutStates");
        var offers = Make("OfferTimestamps");
        var rooms = Make("ChatRooms");
        session.Start();
        session.PumpUntil(() => updates.Count >= 3, "the stored blobs");
        Assert.Null(VarnexUtils.Blobs.ReadObjectBlob(tutorial));

        VarnexUtils.Blobs.SetBlob(tutorial, (object)new TutorialStates.State { states = new[] { 2, 0, 1 } });
        // The two times lie 86,400,000 apart, one day in milliseconds, and both exceed the int
        // range, so cutting them to 32 bits would fail the comparison below.
        VarnexUtils.Blobs.SetBlob(offers, (object)new OfferTimestamps { m_Times = new OfferTimes { m_Start = 1_766_000_000_000, m_End = 1_766_086_400_000 } });
        VarnexUtils.Blobs.SetBlob(rooms, (object)new ReadPositions { m_Rooms = new[] { new ReadPosition { m_Room = "global", m_Position = 41 } } });
        session.PumpUntil(() => saved.Count == 3, "the three writes");

        session.Restart();
        // The names collected before the restart have to go: with three already in the list, the
        // wait below would end before anything was read back.
        updates.Clear();
        tutorial = Make("TutStates");
        offers = Make("OfferTimestamps");
        rooms = Make("ChatRooms");
        session.Start();
        session.PumpUntil(() => updates.Count >= 3, "the stored blobs after the restart");

        Assert.Equal(new[] { 2, 0, 1 }, Assert.IsType<TutorialStates.State>(VarnexUtils.Blobs.ReadObjectBlob(tutorial)).states);
        var times = Assert.IsType<OfferTimestamps>(VarnexUtils.Blobs.ReadObjectBlob(offers)).m_Times;
        Assert.Equal((1_766_000_000_000L, 1_766_086_400_000L), (times.m_Start, times.m_End));
        var room = Assert.Single(Assert.IsType<ReadPositions>(VarnexUtils.Blobs.ReadObjectBlob(rooms)).m_Rooms);
        Assert.Equal(("global", 41), (room.m_Room, room.m_Position));
    }
}
