/*
 * Drives a PendingRoomSelect component through event assets: setting m_ReceiverId asks for a
 * private room with that player, and raising m_ClearPending withdraws a local one. The constructor
 * wires the component to the fields of the test, so its results can be read from the room list,
 * the receiver table and the selected and pending room events. Calls to the backend are recorded
 * in Fake.Sends, where the tests count and parse them.
 */
using Engine;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>Opening a private room with a player over the fake library: the existing room, or a local one with one invitation.</summary>
public sealed class PendingRoomSelectTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomList m_Rooms = ConfigAsset.Create<ChatRoomList>("PrivateRooms");
    private readonly ChatData m_Receivers = ChatData.CreateEmpty();
    private readonly StringEvent m_ReceiverId = ConfigAsset.Create<StringEvent>("ReceiverId");
    private readonly StringEvent m_SelectedRoomId = ConfigAsset.Create<StringEvent>("SelectedRoomId");
    private readonly ChatRoomEvent m_Pending = ConfigAsset.Create<ChatRoomEvent>("PendingRoom");
    private readonly SOEvent m_ClearPending = ConfigAsset.Create<SOEvent>("ClearPending");
    private readonly StringEvent m_OtherName = ConfigAsset.Create<StringEvent>("OtherName");
    private readonly StringEvent m_OtherCrest = ConfigAsset.Create<StringEvent>("OtherCrest");
    private readonly IntEvent m_OtherRank = ConfigAsset.Create<IntEvent>("OtherRank");

    public PendingRoomSelectTests()
    {
        // Static social state is cleared before the manager is made and again in Dispose, so
        // nothing carries over between tests.
        VarnexBase.ResetSocialForTests();
        NewManager();
        var me = ConfigAsset.Create<StringEvent>("PlayerId");
        me.value = "me";
        var myName = ConfigAsset.Create<StringEvent>("PlayerName");
        myName.value = "Me";
        Add<PendingRoomSelect>(s =>
        {
            (s.m_PlayerId, s.m_ThisPlayerName, s.m_ReceiverId, s.m_Rooms, s.m_Receivers) = (me, myName, m_ReceiverId, m_Rooms, m_Receivers);
            (s.m_PendingRoom, s.m_SelectedRoomId, s.m_ClearPending) = (m_Pending, m_SelectedRoomId, m_ClearPending);
            (s.m_Rank, s.m_PlayerName, s.m_CrestId) = (m_OtherRank, m_OtherName, m_OtherCrest);
        });
    }

    public override void Dispose()
    {
        m_Host.Reset();
        VarnexBase.ResetSocialForTests();
        base.Dispose();
    }

    [Fact]
    public void APlayerWithARoomGetsThatRoomSelectedAndNothingIsSent()
    {
        m_Rooms.Add(Private("room1", "p2"));
        m_ReceiverId.value = "p2";
        // The selected id is the existing room's own id, not the player's; the list still holds
        // one room and no call was made.
        Assert.Equal(("room1", 0, 1), (m_SelectedRoomId.value, Fake.Sends.Count, m_Rooms.Count));
    }

    [Fact]
    public void APlayerWithoutOneGetsALocalRoomItsReceiverRowAndOneInvitationAndClearingTakesThemBack()
    {
        // Takes row id 0 in the receiver table, so the row made for p2 should get id 1. It also
        // has to survive the clearing at the end.
        m_Receivers.Add(new ChatRowData(0, "room1", ChatPostBody.WriteHeader(1, "1", "Fox"), 0), true, true);
        // A name with a quote and a backslash and no crest: the row body stays readable.
        (m_OtherRank.value, m_OtherCrest.value, m_OtherName.value) = (7, "", "O\"wl\\");
        // Collects rooms through onAdd, so a second room would be noticed even if it were removed
        // again.
        var added = new List<ChatRoom>();
        m_Rooms.onAdd += added.Add;

        // Rank, crest and name are set before this line because the change of receiver builds the
        // row from them.
        m_ReceiverId.value = "p2";

        var room = Assert.Single(added);
        Assert.Equal(("p2", "p2", "me", EChatMemberRoles.Inviter, EChatRoomTypes.Private), (room.id, room.receiverId, room.playerId, room.role, room.roomType));
        // The pending event holds the very object that was added to the list, not a copy of it.
        Assert.Same(room, m_Pending.value);
        Assert.Equal("p2", m_SelectedRoomId.value);
        var row = m_Receivers.FindPlayer("p2")!;
        // The empty crest is stored as "0", and the quote and backslash in the name come back
        // unchanged from the row body.
        Assert.Equal((1, 7, "0", "O\"wl\\"), (row.m_RowId, row.m_Level.value, row.m_CrestId.value, row.m_Nick.value));
        var invite = Assert.Single(Fake.Sends);
        var payload = JObject.Parse(invite.Payload!);
        // The invitation names the receiver in pid and the sending player's name in rpl.
        Assert.Equal(("posttochat", "p2", "Me", (int)EChatPostType.Invite), (invite.Name, (string?)payload["pid"], (string?)payload["rpl"], (int)payload["type"]!));

        // Asking for the same player again must not send a second invitation; the count stays at
        // one.
        m_ReceiverId.value = "p2";
        Assert.Single(Fake.Sends);

        m_ClearPending.Raise();
        // Clearing removes the local room, the pending reference and p2's receiver row. The one
        // row left is Fox's, added at the start.
        Assert.Equal((0, (ChatRoom?)null, 1), (m_Rooms.Count, m_Pending.value, m_Receivers.count));
    }
}
