using Engine;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.Table.Chats;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>The chat windows, their selectors, state flags, the delayed stop of the global watch and the unread counters.</summary>
public sealed class ChatWindowTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomEvent m_Active = ConfigAsset.Create<ChatRoomEvent>("Active");
    private readonly ChatRoomEvent m_TypeRoom = ConfigAsset.Create<ChatRoomEvent>("TypeRoom");
    private readonly ChatRoomEvent m_StopWatch = ConfigAsset.Create<ChatRoomEvent>("StopWatch");
    private readonly BoolEvent m_Spinner = ConfigAsset.Create<BoolEvent>("Spinner");
    private readonly BoolEvent m_NoRoom = ConfigAsset.Create<BoolEvent>("NoRoom");
    private readonly BoolEvent m_NoMessage = ConfigAsset.Create<BoolEvent>("NoMessage");
    private readonly BoolEvent m_ChatRoom = ConfigAsset.Create<BoolEvent>("ChatRoom");
    private readonly ChatRoomList m_Rooms = ConfigAsset.Create<ChatRoomList>("Rooms");

    public ChatWindowTests() => ChatRoomWatch.ResetForTests();

    public void Dispose()
    {
        m_Host.Reset();
        ChatRoomWatch.ResetForTests();
    }

    internal static string Body(string nick, string message = "hi", EChatPostType type = EChatPostType.Default)
        => ChatPostBody.Write(1, "0", nick, message, null, (int)type);

    internal static ChatRoom Global(string id, Languages language = Languages.English) => new(id, language, "me", ChatRoom.s_GlobalSystemMessageCount, null);

    internal static ChatRoom Private(string id, string other, EChatMemberRoles role = EChatMemberRoles.Private)
        => new(EChatRoomTypes.Private, id, other, "me", ChatRoom.s_PrivateSystemMessageCount, role);

    internal static void Post(ChatRoom room, uint index, string author, EChatPostType type = EChatPostType.Default)
        => room.AddPost(index, new ChatRowData((int)index, author, Body(author, type == EChatPostType.Default ? "hi" : "", type), 0));

    internal static T Add<T>(Action<T> wire, bool active = true) where T : SceneComponent
    {
        var holder = new SceneObject(typeof(T).Name);
        holder.SetActive(false);
        var component = holder.AddComponent<T>();
        wire(component);
        holder.SetActive(active);
        return component;
    }

    private (bool spinner, bool noRoom, bool noMessage, bool room) Flags => (m_Spinner.value, m_NoRoom.value, m_NoMessage.value, m_ChatRoom.value);

    // ----- state flags

    public static TheoryData<bool, string, bool, bool, bool, bool> StateRows => new()
    {
        // private, what the active room channel goes through, spinner, no room, no message, room
        { false, "none", true, false, false, false },
        { false, "waiting", true, false, false, false },
        { false, "empty", false, false, true, true },
        { false, "posts", false, false, false, true },
        { false, "posts,none", false, true, false, false },
        { false, "posts,invalid", false, true, false, false },
        { false, "posts,waiting", true, false, false, false },
        { true, "none", false, true, false, false },
        { true, "waiting", false, false, true, true },
        { true, "empty", false, false, true, true },
        { true, "posts", false, false, false, true },
        { true, "posts,none", false, true, false, false },
    };

    [Theory]
    [MemberData(nameof(StateRows))]
    public void TheStateFlagsFollowTheActiveRoom(bool isPrivate, string steps, bool spinner, bool noRoom, bool noMessage, bool room)
    {
        void Wire(ActiveChatRoomStates s)
        {
            s.m_ActiveRoom = m_Active;
            (s.m_ShowSpinner, s.m_ShowNoRoom, s.m_ShowNoMessage, s.m_ShowChatRoom) = (m_Spinner, m_NoRoom, m_NoMessage, m_ChatRoom);
        }
        if (isPrivate)
            Add<ActivePrivateChatRoomStates>(Wire);
        else
            Add<ActiveChatRoomStates>(Wire);

        foreach (var step in steps.Split(','))
        {
            var next = step switch
            {
                "none" => null,
                "invalid" => new ChatRoom(),
                _ => Global(step),
            };
            if (step is "empty" or "posts")
                next!.InsertLatestPostHistory(null);
            if (step == "posts")
                Post(next!, 2, "p2");
            m_Active.value = next;
        }

        Assert.Equal((spinner, noRoom, noMessage, room), Flags);
    }

    [Fact]
    public void TheFlagsFollowTheRoomsOwnFlagsAndAreWrittenOnlyWhenTheyChange()
    {
        var writes = 0;
        m_Spinner.Register(() => writes++);
        Add<ActiveChatRoomStates>(s =>
        {
            s.m_ActiveRoom = m_Active;
            (s.m_ShowSpinner, s.m_ShowNoRoom, s.m_ShowNoMessage, s.m_ShowChatRoom) = (m_Spinner, m_NoRoom, m_NoMessage, m_ChatRoom);
        });
        var room = Global("g");
        m_Active.value = room;
        m_Active.value = room;
        Assert.Equal((true, false, false, false), Flags);
        Assert.Equal(1, writes);

        room.InsertLatestPostHistory(null);
        Assert.Equal((false, false, true, true), Flags);
        Post(room, 2, "p2");
        Assert.Equal((false, false, false, true), Flags);
        Assert.Equal(2, writes);
    }

    // ----- selectors

    private LanguageSelection Language(Languages language)
    {
        var channel = ConfigAsset.Create<LanguageSelection>("ChatLanguage");
        channel.value = (int)language;
        return channel;
    }

    [Fact]
    public void TheGlobalSelectorFallsBackToEnglishThenToNoneAndFollowsTheLanguage()
    {
        var language = Language(Languages.Spanish);
        m_Rooms.Add(Global("fr", Languages.French));
        var select = Add<GlobalRoomSelect>(s => (s.m_Chats, s.m_SelectedRoom, s.m_SelectedLanguage) = (m_Rooms, m_TypeRoom, language));
        Assert.Null(m_TypeRoom.value);

        var english = Global("en");
        m_Rooms.Add(english);
        Assert.Same(english, m_TypeRoom.value);
        var spanish = Global("es", Languages.Spanish);
        m_Rooms.Add(spanish);
        Assert.Same(spanish, m_TypeRoom.value);

        language.value = (int)Languages.French;
        Assert.Equal("fr", m_TypeRoom.value!.id);
        m_Rooms.RemoveById("fr");
        Assert.Null(m_TypeRoom.value);

        // Closed, a new room is not chosen; a language change still is.
        select.sceneObject.SetActive(false);
        m_Rooms.Add(Global("fr2", Languages.French));
        Assert.Null(m_TypeRoom.value);
        language.value = (int)Languages.French;
        Assert.Equal("fr2", m_TypeRoom.value!.id);
    }

    [Fact]
    public void ThePrivateSelectorShowsAnAddedRoomOnlyOnceItsIdIsSelected()
    {
        var selectedId = ConfigAsset.Create<StringEvent>("SelectedRoomId");
        Add<PrivateRoomSelect>(s => (s.m_Chats, s.m_SelectedRoom, s.m_SelectedRoomId) = (m_Rooms, m_TypeRoom, selectedId));
        var room = Private("r1", "p2");
        m_Rooms.Add(room);
        Assert.Null(m_TypeRoom.value);

        selectedId.value = "r1";
        Assert.Same(room, m_TypeRoom.value);
        m_Rooms.RemoveById("r1");
        Assert.Null(m_TypeRoom.value);
    }

    // ----- windows

    private GlobalChatRoomWindow GlobalWindow()
        => Add<GlobalChatRoomWindow>(w => (w.m_ActiveChatRoom, w.m_ActiveTypeRoom, w.m_RoomToStopWatch) = (m_Active, m_TypeRoom, m_StopWatch));

    [Fact]
    public void TheGlobalWatchOutlivesAClosedWindowBySixtySecondsAndAQuickReturnKeepsIt()
    {
        var watches = new List<string>();
        ChatRoomWatch.onWatch = id => watches.Add("+" + id);
        ChatRoomWatch.onUnwatch = id => watches.Add("-" + id);
        Add<ChatRoomDelayedStopWatch>(s => s.m_RoomToStopWatch = m_StopWatch);
        var room = Global("g");
        m_TypeRoom.value = room;
        var window = GlobalWindow();
        Assert.Same(room, m_Active.value);
        Assert.True(room.isWatched);

        window.sceneObject.SetActive(false);
        Assert.Same(room, m_StopWatch.value);
        m_Host.StepSeconds(50f);
        window.sceneObject.SetActive(true);
        Assert.Null(m_StopWatch.value);
        window.sceneObject.SetActive(false);
        m_Host.StepSeconds(59f);
        Assert.True(room.isWatched);
        Assert.Equal(new[] { "+g" }, watches);

        m_Host.StepSeconds(1.1f);
        Assert.False(room.isWatched);
        Assert.Null(m_StopWatch.value);
        Assert.Equal(new[] { "+g", "-g" }, watches);
    }

    [Fact]
    public void AnotherGlobalRoomStopsTheWatchOfTheOldOneAndClearsItsPosts()
    {
        var first = Global("g1");
        Post(first, 2, "p2");
        m_TypeRoom.value = first;
        var window = GlobalWindow();

        var second = Global("g2");
        m_TypeRoom.value = second;

        Assert.False(first.isWatched);
        Assert.Equal(0, first.posts!.count);
        Assert.True(second.isWatched);
        Assert.Same(second, window.heldRoom);
        Assert.Same(second, m_Active.value);

        EngineObject.Destroy(window.sceneObject);
        m_Host.Step();
        Assert.False(second.isWatched);
    }

    [Fact]
    public void TheReadPositionOnlyGrowsIsAppliedWhenPostsComeAndIsSavedOnClose()
    {
        var lastRead = ConfigAsset.Create<IntEvent>("LastRead");
        var positions = ConfigAsset.Create<StringIntDictionary>("Positions");
        var save = ConfigAsset.Create<SOEvent>("SaveBlobs");
        int saves = 0;
        save.Register(() => saves++);
        positions.Set("r", 4);
        var room = Global("r");
        m_TypeRoom.value = room;
        var window = Add<ChatRoomWindow>(w => (w.m_ActiveChatRoom, w.m_ActiveTypeRoom, w.m_LastReadMessage, w.m_ChatRoomLastMessages, w.m_SaveBlobs)
            = (m_Active, m_TypeRoom, lastRead, positions, save));
        for (uint i = 2; i < 8; i++)
            Post(room, i, "p2");
        Assert.Equal((4, 4L, 3L), (lastRead.value, room.lastReadMessage, room.unreadMessageCount));

        lastRead.value = 3;
        Assert.Equal((4, 4L), (positions.Get("r"), room.lastReadMessage));
        lastRead.value = 6;
        Assert.Equal((6, 6L, 1L), (positions.Get("r"), room.lastReadMessage, room.unreadMessageCount));

        m_TypeRoom.value = null;
        Assert.Equal(0, lastRead.value);
        window.sceneObject.SetActive(false);
        Assert.Equal(1, saves);
    }

    [Fact]
    public void AFirstPageThatComesWhileTheWindowIsOpenIsShownFromItsNewestPost()
    {
        var list = Fennick.TestFixtures.Chat.ChatListScene.BuildChat(ChatData.CreateEmpty());
        var room = Global("g");
        m_TypeRoom.value = room;
        Add<ChatRoomWindow>(w => (w.m_Carousel, w.m_ActiveChatRoom, w.m_ActiveTypeRoom) = (list, m_Active, m_TypeRoom));
        m_Host.StepFrames(5);

        var page = ChatData.CreateEmpty();
        page.SetData(Enumerable.Range(2, 40).Select(i => new ChatRowData(i, "p2", Body("p2", "post " + i), 0)).ToList());
        room.InsertLatestPostHistory(new ChatRoom { id = "g", posts = page, roomLength = 42 });
        m_Host.StepFrames(5);

        Assert.True(room.posts!.data![^1].m_Object is { activeInHierarchy: true }, $"first shown row {list.firstDataIndex} of {list.itemCount}");
    }

    // ----- counters

    [Fact]
    public void TheTotalUnreadCountIsWrittenOnlyWhenItChangesAndPrivateRowsFollowTheirRooms()
    {
        var total = ConfigAsset.Create<LongEvent>("Total");
        var hasUnread = ConfigAsset.Create<BoolEvent>("HasUnread");
        int writes = 0;
        total.Register(() => writes++);
        var receivers = ChatData.CreateEmpty();
        var a = Private("a", "pa");
        m_Rooms.Add(a);
        receivers.Add(new ChatRowData(0, "a", ChatPostBody.WriteHeader(3, "1", "Ann"), 0), true, true);
        Add<ChatRoomUnreadCount>(c => (c.m_ChatRoomList, c.m_TotalCount, c.m_HasUnreadMessages) = (m_Rooms, total, hasUnread));
        Add<PrivateRoomUnreadCount>(c => (c.m_ChatRoomList, c.m_Receivers) = (m_Rooms, receivers));
        Assert.Equal(0, writes);

        Post(a, 3, "pa");
        Post(a, 4, "pa");
        Post(a, 5, "me");
        Assert.Equal((2L, true, 2), (total.value, hasUnread.value, receivers.FindPlayer("a")!.m_UnreadMessageCount.value));
        Assert.Equal(2, writes);

        // A room added later counts too; its row binds when the row comes.
        var b = Private("b", "pb");
        Post(b, 3, "pb");
        m_Rooms.Add(b);
        Assert.Equal(3L, total.value);
        receivers.Add(new ChatRowData(1, "b", ChatPostBody.WriteHeader(3, "1", "Bob"), 0), true, true);
        Assert.Equal(1, receivers.FindPlayer("b")!.m_UnreadMessageCount.value);

        a.lastReadMessage = 5;
        m_Rooms.RemoveById("b");
        Assert.Equal((0L, false, 0), (total.value, hasUnread.value, receivers.FindPlayer("a")!.m_UnreadMessageCount.value));
    }
}
