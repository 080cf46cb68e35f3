/*
 * Tests three kinds of component that look after private rooms: expiry of unanswered invitations,
 * leaving rooms whose other player has left, and local rooms kept in stored settings. Each is
 * added by a small factory method that wires it to the event assets of the test. The leave,
 * decline and local-leave events write into m_Raised, which the expiry and leave tests compare as
 * text such as "leave:r1". The clock is fixed at Now, so ages and stored times are exact, and each
 * test has a settings file of its own.
 */
using Engine;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Game.Tests.Data;
using SOEvents;
using static Game.Tests.Social.Chat.ChatActionTests;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>Private-room expiry, the automatic leave and local-only invitation rooms kept in stored settings.</summary>
public sealed class PrivateRoomUpkeepTests : IDisposable
{
    private const long Hour = 3_600_000;
    /// <summary>
    /// The current time for the whole test class, in milliseconds. Ages are subtracted from it, so
    /// it has to match what FixedClock installs.
    /// </summary>
    private const long Now = 1_800_000_000_000;

    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomEvent m_Active = ConfigAsset.Create<ChatRoomEvent>("Active");
    private readonly BoolEvent m_Unhandled = ConfigAsset.Create<BoolEvent>("Unhandled");
    private readonly StringEvent m_Leave = ConfigAsset.Create<StringEvent>("Leave");
    private readonly StringEvent m_Decline = ConfigAsset.Create<StringEvent>("Decline");
    private readonly StringEvent m_LeaveFake = ConfigAsset.Create<StringEvent>("LeaveFake");
    private readonly List<string> m_Raised = new();
    private readonly ChatRoomList m_Rooms = ConfigAsset.Create<ChatRoomList>("PrivateRooms");
    private readonly ChatData m_Receivers = ChatData.CreateEmpty();
    private readonly string m_Settings = Path.Combine(Path.GetTempPath(), $"fennick-fake-rooms-{Guid.NewGuid():N}.json");

    public PrivateRoomUpkeepTests()
    {
        FixedClock.Install(Now);
        // The handlers read the event's value when it is raised, so each entry names the room
        // concerned. The prefixes keep the three outcomes apart in one list.
        m_Leave.Register(() => m_Raised.Add("leave:" + m_Leave.value));
        m_Decline.Register(() => m_Raised.Add("decline:" + m_Decline.value));
        m_LeaveFake.Register(() => m_Raised.Add("fake:" + m_LeaveFake.value));
        StoredSettings.UseFile(m_Settings);
    }

    public void Dispose()
    {
        m_Host.Reset();
        // The clock source and the stored settings are static, so both are put back for the tests
        // that follow. Settings move to memory before the file is deleted; File.Delete accepts a
        // missing file, so tests that never save are fine.
        Fennick.Utils.Time.ClearClockSourceForTests();
        StoredSettings.UseMemory();
        File.Delete(m_Settings);
    }

    // ----- expiry

    private ChatRoomExpire Expire() => Add<ChatRoomExpire>(e =>
    {
        (e.m_ActiveRoom, e.m_IsUnhandledInvitation, e.m_Player) = (m_Active, m_Unhandled, Player("me", "Me", 3, "1"));
        (e.m_LeaveRoom, e.m_DeclineInvite, e.m_LeaveFakeRoom) = (m_Leave, m_Decline, m_LeaveFake);
    });

    /// <summary>
    /// Builds a room whose only post is an invitation of the given age. With 49 hours the timestamp
    /// is Now - 176,400,000, which is past the 48-hour limit of 172,800,000; with 47 hours it is
    /// Now - 169,200,000 and still inside it. A Pending role means p2 wrote the invitation, any
    /// other role means this player did.
    /// </summary>
    private static ChatRoom Invitation(string id, EChatMemberRoles role, long ageHours, bool fake = false)
    {
        var room = Private(id, "p2", role);
        room.fake = fake;
        room.AddPost(0, new ChatRowData(0, role == EChatMemberRoles.Pending ? "p2" : "me", Body("x", "", EChatPostType.Invite), Now - ageHours * Hour));
        return room;
    }

    /// <summary>
    /// The 47 and 49 hour rows sit on either side of the limit. Past it, the role decides between
    /// decline and leave, and the local-only flag turns the leave into the one for local rooms.
    /// </summary>
    public static TheoryData<EChatMemberRoles, long, bool, string, string> ExpiryRows => new()
    {
        // role, age of the first post in hours, local only, the post added on arrival ("-" none), what leaving it raises
        { EChatMemberRoles.Pending, 47, false, "-", "-" },
        { EChatMemberRoles.Pending, 49, false, "DeclineInvite", "decline:r1" },
        { EChatMemberRoles.Inviter, 49, false, "Leave", "leave:r1" },
        { EChatMemberRoles.Inviter, 47, false, "-", "-" },
        { EChatMemberRoles.Inviter, 49, true, "Leave", "fake:r1" },
        // An answered room never expires.
        { EChatMemberRoles.Private, 100, false, "-", "-" },
    };

    [Theory]
    [MemberData(nameof(ExpiryRows))]
    public void AnUnansweredInvitationExpiresAfterFortyEightHours(EChatMemberRoles role, long ageHours, bool fake, string arrival, string departure)
    {
        var room = Invitation("r1", role, ageHours, fake);
        m_Unhandled.value = role != EChatMemberRoles.Private;
        Expire();

        m_Active.value = room;
        // Skips the invitation itself and names whatever post was added when the room came on
        // screen. SingleOrDefault throws on two, so an expiry post added twice fails the test.
        var added = room.posts!.data!.Skip(1).Select(r => ((EChatPostType)r.m_Type.value).ToString()).SingleOrDefault() ?? "-";
        Assert.Equal(arrival, added);
        // Showing it again does not count as leaving it.
        m_Active.value = room;
        Assert.Empty(m_Raised);

        // Expiry adds its post when the room is shown, but the event is raised only when another
        // room replaces it.
        m_Active.value = Private("r2", "p3");
        Assert.Equal(departure, m_Raised.SingleOrDefault() ?? "-");
    }

    [Fact]
    public void ClosingTheChatChecksTheRoomOnScreenOnce()
    {
        var room = Invitation("r1", EChatMemberRoles.Inviter, 49);
        m_Unhandled.value = true;
        var expire = Expire();
        m_Active.value = room;
        m_Active.value = null;
        // Setting the active room to null is not treated as leaving: the component keeps hold of
        // the room and nothing has been decided yet.
        Assert.Same(room, expire.heldRoom);

        // Switching the object off settles the held room. The list then has exactly one entry and
        // the reference is released, so the room cannot be handled again.
        expire.sceneObject.SetActive(false);

        Assert.Equal(new[] { "leave:r1" }, m_Raised);
        Assert.Null(expire.heldRoom);
    }

    // ----- automatic leave

    private PrivateRoomAutoLeave AutoLeave() => Add<PrivateRoomAutoLeave>(a => (a.m_SendLeave, a.m_ActiveRoom, a.m_PrivateChats) = (m_Leave, m_Active, m_Rooms));

    /// <summary>
    /// Adds the posts in the order given, with row ids counting up from 0, all written by p2.
    /// </summary>
    private static ChatRoom WithPosts(string id, params EChatPostType[] types)
    {
        var room = Private(id, "p2");
        for (int i = 0; i < types.Length; i++)
            Post(room, (uint)i, "p2", types[i]);
        return room;
    }

    /// <summary>
    /// Only an invitation followed directly by a leave counts. A third post, as in
    /// "Invite,Leave,Default", keeps the room, and so does being on screen.
    /// </summary>
    public static TheoryData<string, bool, bool> LeaveRows => new()
    {
        // post types, on screen, left
        { "Invite,Leave", false, true },
        { "Invite,Leave", true, false },
        { "Invite,Default", false, false },
        { "Invite,Leave,Default", false, false },
    };

    [Theory]
    [MemberData(nameof(LeaveRows))]
    public void ARoomOfTwoPostsEndingInALeaveIsLeftWhenNotOnScreen(string types, bool onScreen, bool left)
    {
        var room = WithPosts("r1", types.Split(',').Select(Enum.Parse<EChatPostType>).ToArray());
        if (onScreen)
            m_Active.value = room;
        // The room is in the list before the component exists, so this covers the check of rooms
        // already present at start. The next test covers rooms added later.
        m_Rooms.Add(room);
        AutoLeave();
        Assert.Equal(left ? new[] { "leave:r1" } : System.Array.Empty<string>(), m_Raised);
    }

    [Fact]
    public void RoomsArrivingWithoutPostsOrWithOneAreCheckedWhenTheirPostsComeAndThenDropped()
    {
        var auto = AutoLeave();
        var empty = Private("r1", "p2");
        var single = WithPosts("r2", EChatPostType.Invite);
        var chatty = WithPosts("r3", EChatPostType.Invite);
        m_Rooms.Add(empty);
        m_Rooms.Add(single);
        m_Rooms.Add(chatty);
        // r2 and r3 have one post each and wait for a second; r1 has none and is counted
        // separately.
        Assert.Equal((2, 1), (auto.pendingCount, auto.withoutPostsCount));

        Post(empty, 0, "p2", EChatPostType.Invite);
        // Its first post moves r1 from the group without posts to the waiting one, making three.
        Assert.Equal((3, 0), (auto.pendingCount, auto.withoutPostsCount));
        Post(single, 1, "p2", EChatPostType.Leave);
        Post(chatty, 1, "p2", EChatPostType.Default);
        Assert.Equal(new[] { "leave:r2" }, m_Raised);
        // Both rooms of two posts were checked and are no longer watched: only the one of one post is.
        Assert.Equal(1, auto.pendingCount);
        // r3 had its one check at the second post, an ordinary one, so a leave arriving as the
        // third raises nothing.
        Post(chatty, 2, "p2", EChatPostType.Leave);
        Assert.Equal(new[] { "leave:r2" }, m_Raised);

        m_Rooms.RemoveById("r1");
        Assert.Equal(0, auto.pendingCount);
        // r1 now has the two posts that would have led to a leave, but it was removed from the
        // list first, so it must be ignored.
        Post(empty, 1, "p2", EChatPostType.Leave);
        Assert.Equal(new[] { "leave:r2" }, m_Raised);
    }

    // ----- local-only rooms

    private readonly StringEvent m_AddFake = ConfigAsset.Create<StringEvent>("AddFake");
    private readonly StringEvent m_RemoveFake = ConfigAsset.Create<StringEvent>("RemoveFake");
    private readonly SOEvent m_Save = ConfigAsset.Create<SOEvent>("SaveFake");
    private readonly StringEvent m_Selected = ConfigAsset.Create<StringEvent>("SelectedRoomId");

    /// <summary>
    /// Takes the list and the receiver table as parameters so that the restart test can pass fresh
    /// ones. The events are shared by every component made here.
    /// </summary>
    private FakePrivateChatRoom Fakes(ChatRoomList rooms, ChatData receivers) => Add<FakePrivateChatRoom>(f =>
    {
        (f.m_Save, f.m_AddFakeRoom, f.m_RemoveFakeRoom, f.m_Rooms, f.m_Receivers, f.m_SelectedRoomId) = (m_Save, m_AddFake, m_RemoveFake, rooms, receivers, m_Selected);
        (f.m_ThisPlayer, f.m_OtherPlayer) = (Player("me", "Me", 3, "1"), Player("p2", "Ow\"l", 9, "2"));
    });

    [Fact]
    public void ALocalRoomSurvivesARestartThroughStoredSettingsAndGoesByThePlayersId()
    {
        var first = Fakes(m_Rooms, m_Receivers);
        // Setting the id creates the room, marks it as fake, adds a receiver row and selects it,
        // all before the next line runs.
        m_AddFake.value = "p2";
        Assert.Equal(("p2", true, 1), (m_Selected.value, m_Rooms.Find("p2")!.fake, m_Receivers.count));
        m_Save.Raise();
        StoredSettings.Save();
        // Fixes the stored format: the room data holds level, crest and name in that order, all as
        // text, and the quote in the name is escaped.
        Assert.Equal("[{\"m_ReceiverId\":\"p2\",\"m_CreationTime\":1800000000000,\"m_RoomData\":[\"9\",\"2\",\"Ow\\\"l\"]}]",
            StoredSettings.GetString(FakePrivateChatRoom.s_StoredKey));
        // The first component is switched off because the second listens to the same add, remove
        // and save events.
        first.sceneObject.SetActive(false);

        // A later start, a day on.
        FixedClock.Install(Now + 24 * Hour);
        StoredSettings.UseFile(m_Settings);
        // A new list and table start empty, so whatever they hold after the next line was rebuilt
        // from the stored text.
        var rooms = ConfigAsset.Create<ChatRoomList>("RestartedRooms");
        var receivers = ChatData.CreateEmpty();
        var again = Fakes(rooms, receivers);

        var room = Assert.Single(rooms.m_Rooms);
        Assert.Equal(("p2", "p2", "me", EChatMemberRoles.Inviter, true), (room.id, room.receiverId, room.playerId, room.role, room.fake));
        var invitation = Assert.Single(room.posts!.data!);
        // The invitation keeps its creation time, Now, although the clock stands a day later;
        // otherwise each restart would make the room look new. It still counts as one pending
        // message.
        Assert.Equal((Now, (int)EChatPostType.Invite, "Me", 1), (invitation.m_Timestamp.value, invitation.m_Type.value, invitation.m_Nick.value, room.pendingMessages));
        var row = Assert.Single(receivers.data!);
        Assert.Equal(("p2", "p2", "Ow\"l", 9), (row.m_PlayerId.value, row.m_ReceiverId.value, row.m_Nick.value, row.m_Level.value));

        m_RemoveFake.value = "p2";
        // Removal reaches the room list, the receiver table and the component's own cache alike.
        Assert.Equal((0, 0, 0), (rooms.Count, receivers.count, again.cachedRooms.Count));
    }

    [Theory]
    [InlineData("{\"m_ReceiverId\":\"p2\"}")]
    [InlineData("[1,2]")]
    [InlineData("not json")]
    public void StoredTextThatIsNotAListOfRoomsLeavesNoLocalRooms(string stored)
    {
        // The text is stored before the component is added, since it is read as the component
        // starts. An object, a list of numbers and plain text must each give no rooms, without an
        // exception.
        StoredSettings.SetString(FakePrivateChatRoom.s_StoredKey, stored);
        var fakes = Fakes(m_Rooms, m_Receivers);
        Assert.Equal((0, 0), (m_Rooms.Count, fakes.cachedRooms.Count));
    }

    [Fact]
    public void ALocalRoomIsChosenForAMutedPlayerOrOneWhoHasALocalRoomAlready()
    {
        var other = ConfigAsset.Create<StringEvent>("OtherId");
        var muted = ConfigAsset.Create<BoolEvent>("OtherMuted");
        var useFake = ConfigAsset.Create<BoolEvent>("UseFake");
        Add<ChatRoomWithOtherPlayerIsFake>(c => (c.m_OtherPlayerId, c.m_OtherPlayerIsMuted, c.m_Rooms, c.m_UseFakeRoomForOtherPlayer) = (other, muted, m_Rooms, useFake));
        // A local room has the other player's id as its room id, which is what the removal by "p2"
        // below relies on.
        var local = Private("p2", "p2", EChatMemberRoles.Inviter);
        local.fake = true;
        m_Rooms.Add(Private("r9", "p3"));
        m_Rooms.Add(local);

        other.value = "p3";
        Assert.False(useFake.value);
        other.value = "p2";
        Assert.True(useFake.value);
        // The other player's id does not change here, so the flag must also follow changes in the
        // room list.
        m_Rooms.RemoveById("p2");
        Assert.False(useFake.value);
        other.value = "p3";
        // p3 has only an ordinary room, so the mute alone turns the flag on.
        muted.value = true;
        Assert.True(useFake.value);
    }
}
