/*
 * Runs the chat commands from a real client against the embedded backend, while a second player
 * posts from a child process on the same data folder. The one test goes from the room list to the
 * room record, then to length and posts, because each step needs the id or numbers found before
 * it. Answers arrive asynchronously: a callback fills a local, and Drain waits until its condition
 * holds. Static command state is reset before and after.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Configs.Chats;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Varnex.Local.Server;
using Varnex.Local.Tests.Social;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Commands;

/// <summary>
/// The chat room commands from the game's client to the embedded backend, with a second player posting from a child
/// process over the same data folder.
/// </summary>
public sealed class EmbeddedChatTests : IDisposable
{
    /// <summary>
    /// Given to both the backend and the child player, which work on the same data folder.
    /// </summary>
    private const string Key = "8899aabbccddeeff00112233445566778899aabbccddeeff0011223344556677";

    private readonly HeadlessHost m_host = new();
    private readonly EmbeddedBackend m_backend;
    private readonly List<PlayerDocument> m_documents = new();
    private readonly SOEvents.BoolEvent m_Waiting = ConfigAsset.Create<SOEvents.BoolEvent>();

    public EmbeddedChatTests()
    {
        m_backend = new EmbeddedBackend(m_host, Key, "p1", "fennick-embedded-chat");
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
    }

    [Fact]
    public void AnotherPlayersPostInTheEnglishRoomReachesTheRoomFetchedWithTheChatCommands()
    {
        var client = m_backend.StartClient(new BackendOptions { DataDirectory = m_backend.Dir, FlushDelayMillis = 10 }, m_documents.Add);
        // Follows StartClient because it needs that client's error code channel, and precedes the
        // first host step so that the commands already have their shared assets.
        VarnexBase.SetSharedAssets(null, client.m_ErrorCode, null, m_Waiting);
        m_host.Step();
        EmbeddedBackend.Drain(() => m_documents.Count > 0, "first document");
        using var other = new ChildPlayer(m_backend.Dir, Key, "p2");

        string[]? rooms = null;
        VarnexGetRoomList.Send(r => rooms = r);
        EmbeddedBackend.Drain(() => rooms != null, "the room list");
        // The list is indexed by the numeric value of the language, so its order has to follow the
        // enum.
        var english = rooms![(int)Languages.English];
        Dictionary<string, VarnexGetRooms.RoomData>? record = null;
        VarnexGetRooms.Send(r => record = r, english, true);
        EmbeddedBackend.Drain(() => record != null, "the room record");
        // The player can read the record of the English room while holding no role in it.
        Assert.Equal(("[0,0]", EChatMemberRoles.None), (record![english].room, record[english].role));

        Assert.NotNull(other.Ok("posttochat", new { rid = english, msg = "hello from p2", type = 0 })["i"]);

        var room = new ChatRoom(english, Languages.English, "p1", ChatRoom.s_GlobalSystemMessageCount, null);
        ChatRoom? length = null;
        VarnexGetRoomLength.Send(english, r => length = r, true);
        VarnexGetRoomPosts.FetchLatestPosts(room, 20, -1, true);
        // Length and posts are separate requests, so both have to be in before they are compared.
        EmbeddedBackend.Drain(() => length != null && room.receivedInitialPosts.value, "the room's length and newest posts");

        var last = room.posts!.data![^1];
        Assert.Equal(length!.roomLength, room.roomLength);
        // Row ids count from 0, so the newest post of a room of length n has id n - 1.
        Assert.Equal(((int)room.roomLength - 1, "p2", "P2", "hello from p2"), (last.m_RowId, last.m_PlayerId.value, last.m_Nick.value, last.m_Message.value));
        Assert.Equal(1, room.unreadMessageCount);

        // The request formulas against the backend's pages: with a known length the newest count + 1 posts come,
        // with none the newest count.
        for (int i = 0; i < 4; i++)
            other.Ok("posttochat", new { rid = english, msg = "more " + i, type = 0 });
        // The four posts were made by the other player after the fetch, so the room's own length
        // does not include them and they are added by hand.
        long total = room.roomLength + 4;
        var pages = new List<ChatRoom?>();
        // Both requests ask for 2 posts. If the room had length 5, total would be 9: the known
        // room gets rows 6, 7 and 8, and the new one, whose length is 0, gets 7 and 8.
        VarnexGetRoomPosts.Send(VarnexGetRoomPosts.LatestPostsRequest(room, 2, -1), pages.Add, true);
        VarnexGetRoomPosts.Send(VarnexGetRoomPosts.LatestPostsRequest(new ChatRoom { id = english }, 2, -1), pages.Add, true);
        EmbeddedBackend.Drain(() => pages.Count == 2, "two pages");
        Assert.Equal(new[] { total - 3, total - 2, total - 1 }, pages[0]!.posts!.data!.Select(r => (long)r.m_RowId));
        Assert.Equal(new[] { total - 2, total - 1 }, pages[1]!.posts!.data!.Select(r => (long)r.m_RowId));

        // A page of rows already loaded adds none of them again.
        int loaded = room.posts.count;
        // Start 0 and end -1 span the whole room, and the limit of -1 sends no lim. The range
        // overlaps the rows already loaded on purpose.
        VarnexGetRoomPosts.FetchIndexedPosts(room, 0, -1, -1);
        EmbeddedBackend.Drain(() => room.posts.count > loaded, "the whole room");
        // Sorted before comparing, so this checks that the ids 0 to total - 1 are all there,
        // whatever order they were merged in.
        Assert.Equal(Enumerable.Range(0, (int)total), room.posts.data.Select(r => r.m_RowId).Order());
        Assert.Equal(room.posts.count, room.posts.data.Select(r => r.m_RowId).Distinct().Count());
        Assert.False(m_Waiting.value);
    }

    public void Dispose()
    {
        // The statics are reset while the backend still exists, and the backend goes last.
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        m_backend.Dispose();
    }
}
