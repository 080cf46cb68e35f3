using Engine;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Varnex.Plugins.Chat;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>The room model: pending own posts and their echoes, live posts, history pages, the read position and the unread count.</summary>
public sealed class ChatRoomTests : IDisposable
{
    private const string Me = "me";
    private readonly HeadlessHost m_Host = new();

    public ChatRoomTests() => ChatRoomWatch.ResetForTests();

    public void Dispose()
    {
        ChatRoomWatch.ResetForTests();
        m_Host.Reset();
    }

    private static string Body(string message) => "[3,1,\"Nick\",\"" + message + "\",\"\",0]";

    private static Message Post(string author, string message, double time = 1000) => new(new PlayerId(author), time, Body(message), false);

    private static ChatRoom Private(int systemMessages = 3) => new(EChatRoomTypes.Private, "room", "p2", Me, systemMessages, EChatMemberRoles.Private);

    private static ChatRoom Received(params (int Id, string Author)[] rows)
    {
        var room = new ChatRoom { roomLength = rows.Length == 0 ? 0 : rows.Max(r => r.Id) + 1, entriesLeft = 7 };
        if (rows.Length > 0)
        {
            room.posts = ChatData.CreateEmpty();
            room.posts.SetData(rows.Select(r => new ChatRowData(r.Id, r.Author, Body("h" + r.Id), r.Id)).ToList());
        }
        return room;
    }

    private static int[] Ids(ChatRoom room) => room.posts!.data!.Select(r => r.m_RowId).ToArray();

    // The unread count by its definition, for comparing with the room's own bookkeeping.
    private static long Unread(ChatRoom room)
    {
        var rows = room.posts?.data;
        if (rows is null)
            return 0;
        int p = rows.FindIndex(r => r.m_RowId == room.lastReadMessage);
        return rows.Skip(p + 1).Count(r => r.m_PlayerId.value != room.playerId);
    }

    [Fact]
    public void AWatchStartAsksWhatCameAfterTheNewestFetchedPostAndMergesItWithWhatTheWatchBrought()
    {
        var asked = new List<long>();
        ChatRoomWatch.onCatchUp = (_, from) => asked.Add(from);

        // Watched before its first page: the catch-up waits for the page, then starts after its newest row.
        var room = Private();
        room.WatchRoom(true);
        Assert.Empty(asked);
        room.InsertLatestPostHistory(Received((3, "p2"), (4, Me), (5, "p2")));
        Assert.Equal(new long[] { 6 }, asked);
        room.InsertLatestPostHistory(Received((1, "p2"), (2, "p2")));
        Assert.Single(asked);

        // Watched again with posts held: asked at once; a live post came first, the answer repeats it and adds older ones.
        room.StopWatchingRoom();
        room.WatchRoom(true);
        Assert.Equal(new long[] { 6, 6 }, asked);
        room.OnMessageReceived(8, Post("p2", "live"));
        room.InsertNewerPosts(Received((6, "p2"), (7, Me), (8, "p2")));
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8 }, Ids(room));
        Assert.Equal(2, room.lastReadMessage);
        Assert.Equal(Unread(room), room.unreadMessageCount);
        Assert.Equal(4, room.unreadMessageCount);
    }

    [Fact]
    public void TwoOwnPostsThenAnotherPlayersAndTwoEchoesEndWithTheBackendRowsInOrder()
    {
        var room = Private();
        room.AddPending(Body("mine 1"), 10);
        room.AddPending(Body("mine 2"), 11);
        Assert.Equal(new[] { -1, -2 }, Ids(room));

        room.OnMessageReceived(40, Post("p2", "theirs"));
        Assert.Equal(new[] { 40, -1, -2 }, Ids(room));
        room.OnMessageReceived(41, Post(Me, "mine 1", 2000));
        room.OnMessageReceived(42, Post(Me, "mine 2", 3000));

        Assert.Equal(new[] { 40, 41, 42 }, Ids(room));
        Assert.Equal(0, room.pendingMessages);
        Assert.Equal(43, room.roomLength);
        Assert.Equal((2000L, "mine 1"), (room.posts!.Find(41)!.m_Timestamp.value, room.posts.Find(41)!.m_Message.value));
        Assert.Equal(1, room.unreadMessageCount);
    }

    [Fact]
    public void AnOwnPostFromAnotherDeviceTakesTheOldestPendingRowAndASecondDeliveryUpdatesInPlace()
    {
        var room = Private();
        room.AddPending(Body("here"), 10);

        room.OnMessageReceived(5, Post(Me, "elsewhere"));
        room.OnMessageReceived(5, Post(Me, "elsewhere, edited"));

        Assert.Equal(new[] { 5 }, Ids(room));
        Assert.Equal("elsewhere, edited", room.posts!.Find(5)!.m_Message.value);
        Assert.Equal(0, room.pendingMessages);
    }

    [Fact]
    public void ALivePostBeforeTheFirstPageIsNotLoadedTwiceNorCountedTwice()
    {
        var room = new ChatRoom("global", Languages.English, Me, ChatRoom.s_GlobalSystemMessageCount, null);
        room.WatchRoom(false);
        ChatRoomWatch.Deliver("global", 42, Post("p2", "live"));
        Assert.Equal(1, room.unreadMessageCount);

        room.InsertLatestPostHistory(Received(Enumerable.Range(0, 43).Select(i => (i, "p2")).ToArray()));

        Assert.Equal(Enumerable.Range(0, 43), Ids(room));
        Assert.Equal("live", room.posts!.Find(42)!.m_Message.value);
        Assert.Equal(41, room.unreadMessageCount);
        Assert.Equal(7, room.entriesLeft);
    }

    public static TheoryData<int[], string[], long, long> UnreadRows => new()
    {
        // loaded ids, their authors, read position, unread
        { new[] { 0, 1, 2, 3, 4 }, new[] { "p2", "p2", "p2", "p2", Me }, 2, 1 },
        { new[] { 3, 4, 5 }, new[] { "p2", "p2", Me }, 2, 2 },
        { new[] { 0, 1, 2 }, new[] { Me, Me, Me }, -1, 0 },
        { new[] { 0, 1, 2, 3 }, new[] { "p2", "p2", "p2", "p2" }, 3, 0 },
    };

    [Theory]
    [MemberData(nameof(UnreadRows))]
    public void PostsOfOthersAfterTheReadRowAreUnreadAndAllOfThemWhenItIsNotLoaded(int[] ids, string[] authors, long read, long unread)
    {
        var room = Private();
        room.lastReadMessage = read;

        room.InsertLatestPostHistory(Received(ids.Zip(authors).ToArray()));

        Assert.Equal(unread, room.unreadMessageCount);
    }

    [Fact]
    public void ALowerPositionCountsAgainWhenSetButNotWhenStoredAndTheCallbackRunsOnlyOnAChange()
    {
        var room = Private();
        room.InsertLatestPostHistory(Received((0, "p2"), (1, "p2"), (2, "p2"), (3, "p2"), (4, "p2"), (5, "p2")));
        var heard = new List<long>();
        room.onUnreadMessageCountChanged += heard.Add;
        Assert.Equal(3, room.unreadMessageCount);

        room.lastReadMessage = 4;
        room.RecalculateUnreadMessages();
        var positions = ConfigAsset.Create<StringIntDictionary>();
        positions.Set("room", 1);
        room.UpdateLastReadMessageIndex(positions);
        Assert.Equal(4, room.lastReadMessage);

        room.lastReadMessage = 1;

        Assert.Equal(new long[] { 1, 4 }, heard);
        positions.Set("room", 5);
        room.UpdateLastReadMessageIndex(positions);
        Assert.Equal((5L, 0L), (room.lastReadMessage, room.unreadMessageCount));
    }

    [Fact]
    public void HistoryGoesInFrontAndAnEmptyAnswerOnlyMarksTheFirstAnswer()
    {
        var room = Private();
        int nothing = 0, initialized = 0;
        room.onNoDataReceived += () => nothing++;
        room.onPostsInitialized += () => initialized++;

        room.InsertLatestPostHistory(Received());
        Assert.True(room.receivedInitialPosts.value);
        Assert.Equal((1, 0), (nothing, initialized));
        Assert.False(room.hasMessages.value);

        room.InsertLatestPostHistory(Received((10, "p2"), (11, "p2")));
        room.InsertLatestPostHistory(Received((8, "p2"), (9, Me)));

        Assert.Equal(new[] { 8, 9, 10, 11 }, Ids(room));
        Assert.Equal((1, 1), (nothing, initialized));
        Assert.True(room.hasMessages.value);
        Assert.Equal(12, room.roomLength);
    }

    [Fact]
    public void AGlobalRoomDropsMutedAuthorsLiveAndInHistoryAndAPrivateRoomHasNoMutedList()
    {
        var muted = ConfigAsset.Create<StringContainer>();
        muted.Initialize(new[] { "troll" });
        var room = new ChatRoom("global", Languages.French, Me, 2, muted);

        room.OnMessageReceived(5, Post("troll", "spam"));
        Assert.Null(room.posts);
        Assert.Equal(0, room.roomLength);
        room.InsertLatestPostHistory(Received((2, "p2"), (3, "troll"), (4, "p3")));
        Assert.Equal(new[] { 2, 4 }, Ids(room));

        // The list is read as it is now.
        muted.Initialize(new[] { "p3" });
        room.OnMessageReceived(6, Post("p3", "now muted"));
        Assert.Equal(new[] { 2, 4 }, Ids(room));
        Assert.True(room.IsMuted("p3"));

        var privateRoom = Private();
        privateRoom.OnMessageReceived(3, Post("troll", "kept"));
        Assert.Equal(new[] { 3 }, Ids(privateRoom));
        Assert.Null(privateRoom.mutedPlayers);
    }

    [Fact]
    public void APostAfterTheTableWasEmptiedWhileOwnPostsWerePendingStaysInsideTheTable()
    {
        var room = Private();
        room.AddPending(Body("a"), 1);
        room.AddPending(Body("b"), 2);
        room.posts!.Clear();

        room.OnMessageReceived(7, Post("p2", "after"));
        room.OnMessageReceived(8, Post(Me, "echo of nothing shown"));

        Assert.Equal(new[] { 7, 8 }, Ids(room));
        Assert.Equal(0, room.pendingMessages);
    }

    [Fact]
    public void TheUnreadCountKeptPostByPostAgreesWithACountFromScratch()
    {
        var random = new Random(7);
        var room = new ChatRoom("global", Languages.English, Me, 2, null);
        uint next = 0;
        for (int step = 0; step < 400; step++)
        {
            switch (random.Next(10))
            {
                case < 5:
                    room.OnMessageReceived(next++, Post(random.Next(3) == 0 ? Me : "p" + random.Next(3), "m"));
                    break;
                case 5:
                    room.AddPending(Body("own"), step);
                    break;
                case 6 when next > 0:
                    room.OnMessageReceived((uint)random.Next((int)next), Post("p9", "again"));
                    break;
                case 7:
                    room.lastReadMessage = random.Next((int)next + 2) - 1;
                    break;
                default:
                    room.OnMessageReceived(next++, Post(Me, "echo"));
                    break;
            }
            Assert.Equal(Unread(room), room.unreadMessageCount);
        }
    }

    [Fact]
    public void ARoomIsReadFromAnAnswerByItsKeysAndIsNeverWritten()
    {
        var room = BackendJson.Deserialize<ChatRoom>(
            "{\"id\":\"r1\",\"length\":3,\"left\":2,\"role\":2,\"roomType\":1,\"receiverId\":\"p2\",\"fake\":true,\"language\":4," +
            "\"lastReadMessage\":1,\"unknown\":[1,{}],\"posts\":[{\"id\":0,\"pid\":\"p2\",\"time\":5,\"data\":\"[1,0,\\\"A\\\"]\"}]}")!;
        var empty = BackendJson.Deserialize<ChatRoom>("{\"id\":\"r2\",\"posts\":[]}")!;

        Assert.Equal(("r1", 3L, 2L, EChatMemberRoles.Inviter, EChatRoomTypes.Private, "p2", true, Languages.Spanish, 1L),
            (room.id, room.roomLength, room.entriesLeft, room.role, room.roomType, room.receiverId, room.fake, room.language, room.lastReadMessage));
        Assert.Equal("A", Assert.Single(room.posts!.data!).m_Nick.value);
        Assert.Null(empty.posts);
        Assert.Equal(Languages.Count, empty.language);
        Assert.Throws<Newtonsoft.Json.JsonSerializationException>(() => BackendJson.Deserialize<ChatRoom>("{\"length\":\"x\"}"));
        Assert.Throws<NotImplementedException>(() => BackendJson.Serialize(room));
    }

    [Fact]
    public void WatchingSubscribesTheRoomOnceAndStoppingEndsIt()
    {
        var watched = new List<string>();
        ChatRoomWatch.onWatch = id => watched.Add("+" + id);
        ChatRoomWatch.onUnwatch = id => watched.Add("-" + id);
        var room = Private();

        room.WatchRoom(false);
        room.WatchRoom(true);
        Assert.True(ChatRoomWatch.Deliver("room", 4, Post("p2", "seen")));
        room.StopWatchingRoom();
        room.StopWatchingRoom();

        Assert.False(ChatRoomWatch.Deliver("room", 5, Post("p2", "unseen")));
        Assert.Equal(new[] { 4 }, Ids(room));
        Assert.Equal(new[] { "+room", "-room" }, watched);
    }

    [Fact]
    public void TheNewestRowsAreCopiedFromTheBackAndClearingForgetsTheLength()
    {
        var room = Private();
        room.InsertLatestPostHistory(Received(Enumerable.Range(0, 5).Select(i => (i, "p2")).ToArray()));

        Assert.Equal(new[] { 3, 4 }, room.GetPostsCopyFromBack(2)!.Select(r => r.m_RowId));
        Assert.Same(room.posts!.data, room.GetPostsCopyFromBack(5));

        room.ClearPosts();
        Assert.Equal((0L, 0L, 0L, false), (room.roomLength, room.entriesLeft, room.unreadMessageCount, room.hasMessages.value));
        Assert.True(room.IsThisRoomId("p2") && room.IsThisRoomId(Me) && !room.IsThisRoomId("room"));
        Assert.False(ChatRoom.ValidRoom(new ChatRoom()));
        Assert.True(ChatRoom.ValidRoom(room));
    }
}
