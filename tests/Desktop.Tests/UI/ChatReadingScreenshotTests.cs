/*
 * Follows one private room's read position, unread badge and loaded rows while the list is
 * scrolled up and down again. The room is filled through child processes before the desktop script
 * starts, so opening it has to load history and not live posts. The script notes the values at the
 * newest post, at the oldest and after the return, and each phase is judged against the one
 * before. Finally the loaded rows are compared with the backend's own count.
 */
using Engine;
using Engine.Content;
using Fennick.Carousel;
using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Varnex.Local.Tests.Social;

namespace Desktop.Tests.UI;

/// <summary>
/// Reading a long private room on the real desktop: opening it reads up to the newest post in view and clears its
/// unread badge; scrolling by wheel to the top fetches the older posts page by page; a post that comes while the
/// player reads old ones stays unread until he scrolls down to it.
/// </summary>
public sealed class ChatReadingScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Screen = "ChatScreen(Clone)";
    /// <summary>
    /// Has to exceed what one page loads, or scrolling up would have nothing left to fetch.
    /// </summary>
    private const int Posts = 80;

    public ChatReadingScreenshotTests() : base("fennick-chat-reading-") { }

    private static ChatRoom? RoomWithP2()
        => ContentSystem.assets.Find<ChatRoomList>("PrivateChatRooms")!.m_Rooms.FirstOrDefault(r => r.receiverId == "p2");

    private static ReceiverRow? RowOf(string player)
        => SceneObject.FindObjectsOfType<ReceiverRow>().FirstOrDefault(r => r.m_Data?.m_ReceiverId.value == player && r.sceneObject.activeInHierarchy);

    /// <summary>
    /// Also false when the row itself is not found, so a negated call does not prove that the row
    /// is there.
    /// </summary>
    private static bool Badge(string player) => RowOf(player) is { m_UnreadMessageCountIcon.sceneObject.activeSelf: true };

    /// <summary>
    /// Null while the page holding the post is not loaded. Texts are compared whole, so post 1 is
    /// not mistaken for post 10.
    /// </summary>
    private static ChatRowData? Post(string message) => RoomWithP2()?.posts?.data?.FirstOrDefault(r => r.m_Message.value == message);

    private static bool Shown(string message) => Post(message)?.m_Object is { activeInHierarchy: true };

    // The read position the window keeps for the room (what the "ChatRoom" blob stores).
    private static int Read(ChatRoom? room)
        => room?.id is { } id && ContentSystem.assets.Find<StringIntDictionary>("ChatRoomLastMessages")!.dictionary.TryGetValue(id, out int read) ? read : -1;

    /// <summary>
    /// Used both to send the posts and to find them, so the two sides cannot drift apart.
    /// </summary>
    private static string Text(int i) => $"Post number {i.ToString(System.Globalization.CultureInfo.InvariantCulture)}";

    [Fact]
    public void OpeningReadsTheNewestScrollingUpFetchesOlderPostsAndALatePostStaysUnreadUntilScrolledTo()
    {
        var key = BackendKey.Resolve(m_Folder)!;
        var me = Platform.GameServices.current.userId;
        using var p2 = new ChildPlayer(m_Folder, key, "p2");
        string room;
        // A second process under this player's own id opens the room, so it already exists when
        // the desktop lists its rooms.
        using (var myOtherDevice = new ChildPlayer(m_Folder, key, me))
            room = myOtherDevice.Ok("posttochat", new { pid = "p2", rpl = "ME", type = 1 })["rid"]!.ToString();
        // The invitation is accepted before the numbered posts, which makes two posts in the room
        // ahead of number 1.
        p2.Ok("posttochat", new { rid = room, rpl = "P2", type = 2 });
        for (int i = 1; i <= Posts; i++)
            p2.Ok("posttochat", new { rid = room, msg = Text(i), type = 0 });

        string newestShot = Path.Combine(m_Folder, "newest.png"), oldestShot = Path.Combine(m_Folder, "oldest.png");
        ChatDynamicCarouselDisplay? list = null;
        // The start value differs from that of newestId (-1 against -2), so two values never
        // filled in cannot compare as equal.
        int firstPage = 0, readAtNewest = -1, readWhileUp = -1, lateId = -1;
        bool badgeWhileUp = false;
        int rowCount = 0, distinctIds = 0, newestId = -2;
        string? seen = null;

        var (_, unfinished) = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null)
            .Click("TopBar/Chat")
            .Click($"{Screen}/TabBar/Private")
            .Until("p2's receiver row with its unread badge", () => Badge("p2"))
            .Click("p2's receiver row", () => RowOf("p2")?.sceneObject)
            .Until("the newest post in view and read", () =>
            {
                list = SceneObject.FindObjectOfType<ChatDynamicCarouselDisplay>();
                var r = RoomWithP2();
                seen = $"rows {r?.posts?.count}, read {Read(r)}, unread {r?.unreadMessageCount}";
                // The row is checked as shown first, which guarantees that the lookup after it
                // finds the post.
                return Shown(Text(Posts)) && Read(r) == Post(Text(Posts))!.m_RowId;
            })
            .Until("the badge gone", () => !Badge("p2") && RoomWithP2()!.unreadMessageCount == 0)
            .Frames(3)
            .Do("capture the newest posts", () =>
            {
                // The baseline for the next scroll: an older page has come once the row count
                // exceeds it.
                firstPage = RoomWithP2()!.posts!.count;
                readAtNewest = Read(RoomWithP2());
                newestId = Post(Text(Posts))!.m_RowId;
                DesktopApp.screenshotNow = newestShot;
            })
            .Frames(2)
            .WheelUntil($"{Screen}/Room/Posts", true, "an older page fetched", () => (seen = $"rows {RoomWithP2()?.posts?.count}, first {list?.firstDataIndex}") != null
                && RoomWithP2()!.posts!.count > firstPage)
            .WheelUntil($"{Screen}/Room/Posts", true, "the first post in view", () => Shown(Text(1)))
            .Do("p2 posts while the old posts are read", () => p2.Ok("posttochat", new { rid = room, msg = "a late post", type = 0 }))
            .Until("the late post listed and unread", () => Post("a late post") is { } late && late.m_RowId >= 0 && Badge("p2"))
            .Frames(3)
            .Do("capture the oldest posts", () =>
            {
                lateId = Post("a late post")!.m_RowId;
                // Taken with the late post already listed, so an unchanged value shows that
                // listing alone does not count as reading.
                readWhileUp = Read(RoomWithP2());
                badgeWhileUp = Badge("p2");
                DesktopApp.screenshotNow = oldestShot;
            })
            .Frames(2)
            .WheelUntil($"{Screen}/Room/Posts", false, "the late post in view and read", () =>
            {
                seen = $"late shown {Shown("a late post")}, id {lateId}, read {Read(RoomWithP2())}, channel {ContentSystem.assets.Find<SOEvents.IntEvent>("ChatLastReadMessage")!.value}, badge {Badge("p2")}, unread {RoomWithP2()?.unreadMessageCount}, first {list?.firstDataIndex}";
                // All three must hold in one poll: the post on screen, the position exactly at its
                // id, and the badge gone.
                return Shown("a late post") && Read(RoomWithP2()) == lateId && !Badge("p2");
            })
            .Do("read the loaded rows", () => (rowCount, distinctIds) = (RoomWithP2()!.posts!.count, RoomWithP2()!.posts!.data!.Select(r => r.m_RowId).Distinct().Count()))
            .Run(m_Folder, Width, Height, maxFrames: 2500);

        Assert.True(unfinished == null, $"stopped at {unfinished}; {seen}");
        // The whole room was loaded once: the two invitation posts and every post of p2, none twice.
        int held = ((Newtonsoft.Json.Linq.JArray)p2.Ok("getroomposts", new { rid = room, start = 0, end = -1 })["posts"]!).Count;
        // At least 83 posts: the 80 numbered ones, two from the invitation and the late one.
        Assert.True(held >= Posts + 3, $"the backend holds {held} posts");
        // Equal counts mean no gap and no repeat: with 83 held, a post loaded twice would give 84
        // rows but 83 ids.
        Assert.Equal((held, held), (rowCount, distinctIds));
        // The upper bound is below the number of posts held, so the room cannot have been loaded
        // whole on opening.
        Assert.InRange(firstPage, 2, Posts);
        Assert.Equal(newestId, readAtNewest);
        // While the old posts were in view the position stayed at the newest numbered post and the
        // badge was lit.
        Assert.Equal((readAtNewest, true), (readWhileUp, badgeWhileUp));
        Assert.True(File.Exists(newestShot) && File.Exists(oldestShot), "a screenshot was not taken");
        KeptScreenshots.Keep(newestShot, "chat-private-newest.png");
        KeptScreenshots.Keep(oldestShot, "chat-private-oldest.png");
    }
}
