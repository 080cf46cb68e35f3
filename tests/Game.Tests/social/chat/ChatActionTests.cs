/*
 * Checks what each private-room action does to the local rooms and rows, and which JSON commands
 * it sends to the backend. A test adds one action component, wires it to shared event assets and
 * starts it by writing a player or room id to m_Trigger. The action runs within that write, so the
 * lists and the sends recorded by Fake can be checked on the next line. Unmuting goes through a
 * popup that is claimed directly, and one test covers the text format of system posts alone.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.TestFixtures.Backend;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using Game.Tests.Backend.Commands;
using Newtonsoft.Json.Linq;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>The private-room actions over the fake library: invite, accept, refuse, remove friend, mute and unmute, open chat.</summary>
public sealed class ChatActionTests : BackendCommandTest
{
    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomList m_Rooms = ConfigAsset.Create<ChatRoomList>("PrivateRooms");
    private readonly ChatData m_Receivers = ChatData.CreateEmpty();
    private readonly StringEvent m_Trigger = ConfigAsset.Create<StringEvent>("Trigger");
    private readonly StringEvent m_Selected = ConfigAsset.Create<StringEvent>("SelectedRoomId");
    private readonly ChatRoomEvent m_Room = ConfigAsset.Create<ChatRoomEvent>("RoomOnScreen");
    private readonly PlayerInformation m_Me = Player("me", "Me", 12, "3");
    /// <summary>
    /// The name contains a quote and the crest is empty, so an invitation to this player also
    /// exercises the escaping of the row's text.
    /// </summary>
    private readonly PlayerInformation m_Other = Player("p2", "O\"wl", 7, "");

    public ChatActionTests()
    {
        // The social state is static and would carry over from an earlier test, so it is reset
        // before a new manager is made.
        VarnexBase.ResetSocialForTests();
        NewManager();
    }

    public override void Dispose()
    {
        // Teardown goes from the components on the host to the static state and then to the base
        // fixture.
        m_Host.Reset();
        VarnexBase.ResetSocialForTests();
        base.Dispose();
    }

    /// <summary>
    /// Gives each property an event asset of its own, so changing one player leaves the others
    /// alone. The squad name gets an event but no value.
    /// </summary>
    internal static PlayerInformation Player(string id, string name, int rank, string crest)
    {
        var player = ConfigAsset.Create<PlayerInformation>(id + "Info");
        player.m_PlayerId = ConfigAsset.Create<StringEvent>(id + "Id");
        player.m_PlayerName = ConfigAsset.Create<StringEvent>(id + "Name");
        player.m_Rank = ConfigAsset.Create<IntEvent>(id + "Rank");
        player.m_CrestId = ConfigAsset.Create<StringEvent>(id + "Crest");
        player.m_SquadName = ConfigAsset.Create<StringEvent>(id + "Squad");
        (player.m_PlayerId.value, player.m_PlayerName.value, player.m_Rank.value, player.m_CrestId.value) = (id, name, rank, crest);
        return player;
    }

    /// <summary>
    /// Returns the sends in the order they were made. Each payload is parsed, so text that is not a
    /// valid JSON object fails the test here.
    /// </summary>
    private (string name, JObject payload)[] Sends() => Fake.Sends.Select(s => (s.Name!, JObject.Parse(s.Payload!))).ToArray();

    // ----- invite

    [Fact]
    public void InvitingANewPlayerAddsOneRoomOneRowOneQueueEntryAndOneInvitation()
    {
        // A room and a row already exist, so the new ones land at index 1 and cannot be mistaken
        // for a default of 0.
        m_Rooms.Add(Private("old", "p9"));
        m_Receivers.Add(new ChatRowData(0, "old", ChatPostBody.WriteHeader(1, "1", "Nine"), 0), true, true);
        var queue = ConfigAsset.Create<IntQueue>("PendingIndexes");
        Add<SendInviteToFriends>(a => (a.m_ReceiverId, a.m_Rooms, a.m_Receivers, a.m_PendingRoomsIndexes, a.m_SelectedRoomId, a.m_ThisPlayer, a.m_OtherPlayer)
            = (m_Trigger, m_Rooms, m_Receivers, queue, m_Selected, m_Me, m_Other));

        m_Trigger.value = "p2";

        Assert.Equal(2, m_Rooms.Count);
        var room = m_Rooms.Get(1)!;
        // Until the backend names the room, its id is the invited player's id, "p2"; registration
        // later swaps in the real one.
        Assert.Equal(("p2", "p2", "me", EChatMemberRoles.Inviter, EChatRoomTypes.Private, false), (room.id, room.receiverId, room.playerId, room.role, room.roomType, room.fake));
        var row = m_Receivers.FindPlayer("p2")!;
        Assert.Equal((1, 7, "O\"wl"), (row.m_RowId, row.m_Level.value, row.m_Nick.value));
        // The queue holds the position of the new room in the list. Its count is read once, before
        // the first Dequeue, so the shrinking queue does not cut the loop short.
        Assert.Equal(new[] { 1 }, Enumerable.Range(0, queue.count).Select(_ => queue.Dequeue()));
        var (name, payload) = Assert.Single(Sends());
        // The invitation is addressed by player id, pid, because no backend room id exists yet;
        // the later actions use rid.
        Assert.Equal(("posttochat", "p2", "Me", 1), (name, (string?)payload["pid"], (string?)payload["rpl"], (int)payload["type"]!));
        Assert.Equal("p2", m_Selected.value);
    }

    [Fact]
    public void InvitingAPlayerWhoHasARoomWithThisOneSendsAndMakesNothing()
    {
        // The room's id differs from the player's, so the existing room has to be found by its
        // receiver.
        m_Rooms.Add(Private("room1", "p2"));
        var queue = ConfigAsset.Create<IntQueue>("PendingIndexes");
        Add<SendInviteToFriends>(a => (a.m_ReceiverId, a.m_Rooms, a.m_Receivers, a.m_PendingRoomsIndexes, a.m_ThisPlayer, a.m_OtherPlayer)
            = (m_Trigger, m_Rooms, m_Receivers, queue, m_Me, m_Other));

        m_Trigger.value = "p2";

        Assert.Equal((1, 0, 0, 0), (m_Rooms.Count, m_Receivers.count, queue.count, Fake.Sends.Count));
    }

    // ----- accept, refuse

    [Fact]
    public void AcceptingShowsTheAcceptanceMakesTheRoomPrivateAndSendsIt()
    {
        // Pending is the role of a player who was invited and has not answered; accepting turns it
        // into Private.
        var room = Private("r1", "p2", EChatMemberRoles.Pending);
        m_Room.value = room;
        Add<SendAcceptInvitation>(a => (a.m_ReceiverId, a.m_Room, a.m_Player) = (m_Trigger, m_Room, m_Me));

        m_Trigger.value = "r1";

        // The post is in the room without any answer from the backend, so the action shows it
        // locally.
        var post = Assert.Single(room.posts!.data!);
        Assert.Equal((EChatPostType.AcceptInvite, "Me", "Me", 12, ""), ((EChatPostType)post.m_Type.value, post.m_Nick.value, post.m_ReplyNick.value, post.m_Level.value, post.m_Message.value));
        Assert.Equal(EChatMemberRoles.Private, room.role);
        var (name, payload) = Assert.Single(Sends());
        Assert.Equal(("posttochat", "r1", 2, "Me"), (name, (string?)payload["rid"], (int)payload["type"]!, (string?)payload["rpl"]));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARefusalReachesTheBackendOnceWhenThePlayerMovesOnOrClosesTheChat(bool moveOn)
    {
        var room = Private("r1", "p2", EChatMemberRoles.Pending);
        m_Room.value = room;
        var refuse = Add<SendDeclineInvitation>(a => (a.m_ReceiverId, a.m_Room, a.m_Player) = (m_Trigger, m_Room, m_Me));

        m_Trigger.value = "r1";

        // The refusal is held back at first: the room already shows the decline and its role has
        // changed, but nothing has been sent.
        Assert.Empty(Fake.Sends);
        Assert.Equal((EChatMemberRoles.Inviter, (int)EChatPostType.DeclineInvite), (room.role, room.posts!.data![0].m_Type.value));
        if (moveOn)
        {
            // Leaving the room sends the held refusal. Coming back and then switching the
            // component off gives it a second chance to be sent, and the single send below shows
            // that it is not taken.
            m_Room.value = Private("r2", "p3");
            m_Room.value = room;
        }
        // In the case without a move, this is the step that sends the refusal.
        refuse.sceneObject.SetActive(false);

        var (name, payload) = Assert.Single(Sends());
        Assert.Equal(("posttochat", "r1", 3), (name, (string?)payload["rid"], (int)payload["type"]!));
        Assert.Null(refuse.pendingRefusal);
    }

    [Fact]
    public void SystemPostsKeepAQuoteInTheNameReadable()
    {
        var body = ChatPostBody.WriteSystemPost(4, "2", "A\"b\\", EChatPostType.Leave);
        // The body is an array of strings in the order level, crest, name, message, reply name,
        // type. Quote and backslash are escaped in both names.
        Assert.Equal("[\"4\",\"2\",\"A\\\"b\\\\\",\"\",\"A\\\"b\\\\\",\"4\"]", body);
        // Reading the body back must return the raw name, so writing and reading have to agree on
        // the escaping.
        var row = new ChatRowData(0, "me", body, 0);
        Assert.Equal(("A\"b\\", "A\"b\\", 4, 4), (row.m_Nick.value, row.m_ReplyNick.value, row.m_Type.value, row.m_Level.value));
    }

    // ----- remove friend

    [Theory]
    [InlineData("p2")]
    [InlineData("room1")]
    public void RemovingAFriendByPlayerOrRoomIdLeavesTheRoomAndTakesItsRow(string trigger)
    {
        m_Rooms.Add(Private("room1", "p2"));
        // The receiver row is keyed by the room id, not the player id, so removal has to find the
        // room before it can take the row.
        m_Receivers.Add(new ChatRowData(0, "room1", ChatPostBody.WriteHeader(1, "1", "Owl"), 0), true, true);
        var myName = ConfigAsset.Create<StringEvent>("MyName");
        myName.value = "Me";
        Add<SendRemoveFromFriends>(a => (a.m_ReceiverId, a.m_Rooms, a.m_Receivers, a.m_PlayerName) = (m_Trigger, m_Rooms, m_Receivers, myName));

        m_Trigger.value = trigger;

        Assert.Equal((0, 0), (m_Rooms.Count, m_Receivers.count));
        var sends = Sends();
        // The farewell post goes out before the command that leaves the room.
        Assert.Equal(new[] { "posttochat", "leaveprivate" }, sends.Select(s => s.name));
        Assert.Equal(("room1", 4, "Me"), ((string?)sends[0].payload["rid"], (int)sends[0].payload["type"]!, (string?)sends[0].payload["rpl"]));
        Assert.Equal("room1", (string?)sends[1].payload["rid"]);
    }

    // ----- mute, open

    [Fact]
    public void MutingAddsThePlayerAndAMutedOneIsUnmutedOnlyOnConfirmation()
    {
        var muted = ConfigAsset.Create<StringContainer>("Muted");
        var changed = ConfigAsset.Create<SOEvent>("MutedChanged");
        var ask = ConfigAsset.Create<StringEvent>("AskUnmute");
        int changes = 0;
        changed.Register(() => changes++);
        var asked = new List<string>();
        ask.Register(() => asked.Add(ask.value));
        Add<SendAddToMute>(a => (a.m_ReceiverId, a.m_MutedPlayers, a.m_MutedPlayersChanged, a.m_ShowRemoveFromMutePopup) = (m_Trigger, muted, changed, ask));

        m_Trigger.value = "p2";
        Assert.Equal(["p2"], muted.data);
        Assert.Equal((1, 1), (changes, Sent("muteplayer")));

        // A second trigger for a muted player changes nothing and sends nothing; it only raises
        // the question whether to unmute.
        m_Trigger.value = "p2";
        Assert.Equal(["p2"], muted.data);
        Assert.Equal(["p2"], asked);
        Assert.Equal((1, 1), (changes, Sent("muteplayer")));

        var popup = Add<ConfirmRemoveFromMutePopup>(p => (p.m_MutedPlayers, p.m_MutedPlayersChanged) = (muted, changed));
        popup.SetData(PopupFactory.ConfirmRemoveFromMute("p2"));
        // Claiming is the confirmation. It uses the same command name as muting, so the count of
        // muteplayer sends rises to 2.
        popup.Claim();
        Assert.Empty(muted.data);
        Assert.Equal((2, 2), (changes, Sent("muteplayer")));
        Assert.Equal("p2", (string?)JObject.Parse(Fake.Sends[^1].Payload!)["pid"]);
    }

    [Fact]
    public void OpeningTheChatWithAFriendSelectsHisRoomAndWithAStrangerNothing()
    {
        m_Rooms.Add(Private("room1", "p2"));
        Add<OpenChat>(a => (a.m_ReceiverId, a.m_Rooms, a.m_SelectedRoomId) = (m_Trigger, m_Rooms, m_Selected));
        // No room has "p9" as its receiver, so the selection keeps its initial null.
        m_Trigger.value = "p9";
        Assert.Null(m_Selected.value);
        m_Trigger.value = "p2";
        Assert.Equal("room1", m_Selected.value);
    }
}
