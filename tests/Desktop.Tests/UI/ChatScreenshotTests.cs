using Desktop.Tests.Rendering;
using Engine;
using Engine.Content;
using Fennick.Carousel;
using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Table.Chats;
using Varnex.Local.Tests.Social;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Desktop.Tests.UI;

/// <summary>
/// The chat screen on the real desktop, opened from the menu by mouse: the English room with a second player's posts
/// (a child process on the same data folder), its list scrolled by the wheel, the private tab without a room beside
/// the unread badge of the room that player answered in, an invitation not yet answered, and the room opened by a
/// click on its row. The live arrival of posts is the embedded chat start-up test's.
/// </summary>
public sealed class ChatScreenshotTests : SeededMenuFolder
{
    private const int Width = 1280;
    private const int Height = 720;
    private const string Screen = "ChatScreen(Clone)";
    private const string ColourTagPost = "<color=#FF0000>kept as typed</color>";

    public ChatScreenshotTests() : base("fennick-chat-") { }

    private static ChatRoomList Rooms(string name) => ContentSystem.assets.Find<ChatRoomList>(name)!;

    private static ChatRoom? English() => Rooms("GlobalChatRooms").m_Rooms.FirstOrDefault(r => r.language == Languages.English);

    private static ReceiverRow? RowOf(string player)
        => SceneObject.FindObjectsOfType<ReceiverRow>().FirstOrDefault(r => r.m_Data?.m_ReceiverId.value == player);

    private static bool Shown(string child) => MenuDriver.Find($"{Screen}/{child}") != null;

    private static int Pixels(RgbaImage image, (float left, float top, float right, float bottom) area, Func<(byte r, byte g, byte b), bool> match)
    {
        int count = 0;
        for (int y = (int)(area.top * Height); y < (int)(area.bottom * Height); y++)
            for (int x = (int)(area.left * Width); x < (int)(area.right * Width); x++)
                if (match(image.Pixel(x, y)))
                    count++;
        return count;
    }

    // The views' grey text as well as the posts' light text.
    private static bool Light((byte r, byte g, byte b) p) => p.r > 150 && p.g > 150 && p.b > 150;

    private static bool Red((byte r, byte g, byte b) p) => p.r > 170 && p.g < 90 && p.b < 90;

    // The room area of the screen (right of the side column, below the tabs), in window fractions from the top left.
    private static readonly (float, float, float, float) s_Room = (0.32f, 0.30f, 0.97f, 0.85f);
    private static readonly (float, float, float, float) s_Side = (0.03f, 0.25f, 0.28f, 0.85f);

    // The English global room's id, as the backend's command line lists an account's rooms.
    private string EnglishRoomId() => EnglishRoomId(m_Folder);

    internal static string EnglishRoomId(string folder)
    {
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(0, Varnex.Local.Cli.Program.Run(["rooms", "--account", "p2", "--data", folder], output, errors));
        var line = output.ToString().Split('\n').FirstOrDefault(l => l.Contains("\tglobal\tlanguage 0\t", StringComparison.Ordinal));
        Assert.True(line != null, $"no English room in: {output}");
        return line![..line.IndexOf('\t', StringComparison.Ordinal)];
    }

    [Fact]
    public void TheChatShowsOtherPlayersPostsPlainScrollsByWheelAndListsThePrivateRoomWithItsBadge()
    {
        var key = BackendKey.Resolve(m_Folder)!;
        var me = Platform.GameServices.current.userId;
        using var other = new ChildPlayer(m_Folder, key, "p2");
        using var third = new ChildPlayer(m_Folder, key, "p3");
        // What the other players said before this player came: posts in the English room, and a private room that
        // another device of this player opened with p2, accepted and answered by p2.
        // The global rooms are made with their opening posts when a room list is first asked for.
        other.Ok("roomlist", new { player = "p2" }, builtIn: true);
        var english = EnglishRoomId();
        for (int i = 1; i <= 24; i++)
            other.Ok("posttochat", new { rid = english, msg = $"Post number {i} from the other player", type = 0 });
        other.Ok("posttochat", new { rid = english, msg = ColourTagPost, type = 0 });
        using (var myOtherDevice = new ChildPlayer(m_Folder, key, me))
        {
            var room = myOtherDevice.Ok("posttochat", new { pid = "p2", rpl = "ME", type = 1 })["rid"]!.ToString();
            other.Ok("posttochat", new { rid = room, rpl = "P2", type = 2 });
            other.Ok("posttochat", new { rid = room, msg = "psst", type = 0 });
        }
        string emptyShot = Path.Combine(m_Folder, "empty.png"), postsShot = Path.Combine(m_Folder, "posts.png"), noRoomShot = Path.Combine(m_Folder, "noroom.png");
        ChatDynamicCarouselDisplay? list = null;
        int newestFirstRow = -1, scrolledFirstRow = -1;
        string? lastMessage = null;
        string? seen = null;
        bool lastRich = true;

        var (image, unfinished) = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null && Rooms("GlobalChatRooms").Count == 6)
            .Click("TopBar/Chat")
            .Until("the English room's posts in the list", () =>
            {
                list = SceneObject.FindObjectOfType<ChatDynamicCarouselDisplay>();
                var rows = English()?.posts?.data;
                seen = $"{rows?.Count(r => r.m_PlayerId.value == "p2")} posts of p2 in {rows?.Count} rows, the newest shown: {rows?[^1].m_Object?.activeInHierarchy}, list items {list?.itemCount}";
                return rows is { Count: > 0 } && rows[^1].m_Message.value == ColourTagPost && list is { itemCount: > 0 } && rows[^1].m_Object is { activeInHierarchy: true };
            })
            .Frames(5)
            .Do("capture the posts", () =>
            {
                var row = English()!.posts!.data![^1].m_Object!.GetComponent<ChatRow>();
                (lastMessage, lastRich) = (row?.m_MessageField.text, row?.m_MessageField.supportRichText ?? true);
                newestFirstRow = list!.firstDataIndex;
                DesktopApp.screenshotNow = postsShot;
            })
            .Frames(2)
            .Wheel($"{Screen}/Room/Posts", 3)
            .Until("the list scrolled towards the oldest post", () => list!.firstDataIndex < newestFirstRow)
            .Frames(10)
            .Wheel($"{Screen}/Room/Posts", 30)
            .Frames(20)
            .Do("note the scroll", () => scrolledFirstRow = list!.firstDataIndex)
            .Click($"{Screen}/TabBar/Private")
            .Until("the no-room view beside the receiver row with its badge", () => Shown("Room/NoRoom") && !Shown("Room/NoMessage")
                && RowOf("p2") is { m_UnreadMessageCountIcon.sceneObject.activeSelf: true } && Shown("TabBar/Private/Badge"))
            .Frames(3)
            .Do("capture the no-room view", () => DesktopApp.screenshotNow = noRoomShot)
            .Frames(2)
            // What a profile's invite button does: a room of this device with the invited player, empty until answered.
            .Do("invite a third player", () => ContentSystem.assets.Find<SOEvents.StringEvent>("ChatReceiverId")!.value = "p3")
            .Until("the no-message view", () => Shown("Room/NoMessage") && !Shown("Room/NoRoom"))
            .Frames(3)
            .Do("capture the no-message view", () => DesktopApp.screenshotNow = emptyShot)
            .Frames(2)
            .Click("the receiver row", () => RowOf("p2")?.sceneObject)
            .Until("the private room's posts", () => !Shown("Room/NoMessage") && Rooms("PrivateChatRooms").m_Rooms.FirstOrDefault(r => r.receiverId == "p2") is { posts: not null } room
                && room.posts.data!.Any(r => r.m_Message.value == "psst" && r.m_Object is { activeInHierarchy: true }))
            .Frames(3)
            .Run(m_Folder, Width, Height, maxFrames: 6000);

        Assert.True(unfinished == null, $"stopped at {unfinished}; {seen}");
        var empty = RgbaImage.Load(emptyShot);
        var posts = RgbaImage.Load(postsShot);
        var noRoom = RgbaImage.Load(noRoomShot);
        KeptScreenshots.Keep(emptyShot, "chat-no-message.png");
        KeptScreenshots.Keep(postsShot, "chat-global-posts.png");
        KeptScreenshots.Keep(noRoomShot, "chat-no-room.png");

        // The views say so in words: the one line of the no-message and no-room views against the many of the posts.
        int emptyText = Pixels(empty, s_Room, Light), postText = Pixels(posts, s_Room, Light), noRoomText = Pixels(noRoom, s_Room, Light);
        Assert.InRange(emptyText, 150, 4000);
        Assert.InRange(noRoomText, 150, 4000);
        Assert.True(postText > 3 * emptyText, $"posts {postText}, empty {emptyText}");
        // The colour tag is drawn as typed: its characters are there and nothing in the room is red.
        Assert.Equal((ColourTagPost, false), (lastMessage, lastRich));
        Assert.Equal(0, Pixels(posts, s_Room, Red));
        Assert.InRange(scrolledFirstRow, 0, newestFirstRow - 1);
        // The private list before the room is opened: one row with its name and a red unread badge; the opened room
        // is read, so its badge goes.
        Assert.True(Pixels(noRoom, s_Side, Light) > 100, "the receiver row's name is not drawn");
        Assert.True(Pixels(noRoom, s_Side, Red) > 200, "the unread badge is not drawn");
        Assert.True(Pixels(image, s_Side, Light) > 100, "the receiver row's name is not drawn");
        Assert.Equal(0, Pixels(image, s_Side, Red));
    }
}
