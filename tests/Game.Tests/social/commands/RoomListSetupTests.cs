/*
 * Delivers documents under two player ids in turn and checks that a room list request names the
 * player of the newest one.
 */
using Fennick;
using Game.Tests.Backend.Client;

namespace Game.Tests.Social.Commands;

/// <summary>The backend client hands the room-list command over at start and the player id of every document.</summary>
public sealed class RoomListSetupTests : DocumentStepTest
{
    public RoomListSetupTests() => VarnexGetRoomList.ResetRoomListForTests();

    public override void Dispose()
    {
        VarnexGetRoomList.ResetRoomListForTests();
        base.Dispose();
    }

    [Fact]
    public void TheRoomListAsksForThePlayerOfTheLastDocument()
    {
        // The same fixture is delivered both times, so the difference in payload can come from
        // this session property alone.
        Fake.Session.Properties["PlayerIdentifier"] = "p-first";
        Deliver(Fixture("doc-min.json"));
        VarnexGetRoomList.Send(null);
        Fake.Session.Properties["PlayerIdentifier"] = "p-second";
        Deliver(Fixture("doc-min.json"));
        VarnexGetRoomList.Send(null);

        // Filters by wire name, so other requests the client may send do not disturb the
        // comparison.
        var sends = Fake.Sends.Where(s => s.Name == "RoomList").Select(s => s.Payload).ToArray();
        Assert.Equal(new[] { "{\n  \"player\": \"p-first\"\n}", "{\n  \"player\": \"p-second\"\n}" }, sends);
    }
}
