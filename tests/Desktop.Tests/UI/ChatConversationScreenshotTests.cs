/*
 * Runs one long scripted chat session in this process while two child processes act as p2 and p3
 * on the same data folder. The other players' squad, post and invitation are made before the
 * script starts; its steps then poll the room lists and the scene, and in between send commands as
 * p2 or read a room back through p2. Each step needs the tab, room or popup the step before it
 * left open, so they cannot be reordered freely. Results gathered in locals are asserted after Run
 * returns.
 */
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.VarnexData;
using Newtonsoft.Json.Linq;
using Varnex.Local.Tests.Social;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Desktop.Tests.UI;

/// <summary>
/// A conversation between this desktop (p1) and a second player in a child process on the same data folder (p2):
/// a typed post shows at once as pending and the echo takes its place, p2's profile with squad, crest and online
/// state, an invitation that p2 accepts, posts both ways, leaving, and muting with the confirmed unmute. A third
/// player's invitation shows in the private list with its Accept button.
/// </summary>
public sealed class ChatConversationScreenshotTests : SeededMenuFolder
{
    private const string Screen = "ChatScreen(Clone)";
    private const string Panel = "OtherPlayerProfile(Clone)/Panel";

    public ChatConversationScreenshotTests() : base("fennick-conversation-") { }

    private static ChatRoomList Rooms(string name) => ContentSystem.assets.Find<ChatRoomList>(name)!;

    /// <summary>
    /// Searched again on each call, so a poll sees the current list; null until the room is there.
    /// </summary>
    private static ChatRoom? English() => Rooms("GlobalChatRooms").m_Rooms.FirstOrDefault(r => r.language == Languages.English);

    /// <summary>
    /// Matches by receiver and not by room id, because the id changes during an invitation: the
    /// local room is known as p2 until the backend's room replaces it.
    /// </summary>
    private static ChatRoom? PrivateWith(string player) => Rooms("PrivateChatRooms").m_Rooms.FirstOrDefault(r => r.receiverId == player);

    /// <summary>
    /// A room that is missing or has no posts yet gives an empty list, so waits can count rows
    /// without null checks.
    /// </summary>
    private static List<ChatRowData> Posts(ChatRoom? room, string message) => room?.posts?.data?.Where(r => r.m_Message.value == message).ToList() ?? new();

    /// <summary>
    /// A row can be loaded without being on screen: it counts as shown only with a scene object
    /// whose parents are active too.
    /// </summary>
    private static bool Shown(ChatRowData row) => row.m_Object is { activeInHierarchy: true };

    /// <summary>
    /// Takes the player's latest row that is on screen, so the click has a visible target; null
    /// when there is none.
    /// </summary>
    private static SceneObject? NickOf(ChatRoom? room, string player)
        => room?.posts?.data?.LastOrDefault(r => r.m_PlayerId.value == player && Shown(r))?.m_Object?.transform.Find("Nick")?.sceneObject;

    private static bool Flag(string name) => ContentSystem.assets.Find<SOEvents.BoolEvent>(name)!.value;

    /// <summary>
    /// Skips rows under an inactive parent, such as those of a tab that is not open.
    /// </summary>
    private static ReceiverRow? RowOf(string player)
        => SceneObject.FindObjectsOfType<ReceiverRow>().FirstOrDefault(r => r.m_Data?.m_ReceiverId.value == player && r.sceneObject.activeInHierarchy);

    // The posts the backend holds in a room, as the given player reads them: (author, message, type).
    private static List<(string Author, string Message, int Type)> BackendPosts(ChildPlayer player, string room)
        => ((JArray)player.Ok("getroomposts", new { rid = room, start = -20, end = -1 })["posts"]!)
            .Select(p => (p.Value<string>("pid")!, JArray.Parse(p.Value<string>("data")!) is var body && body.Count > 3 ? (string)body[3]! : "", body.Count > 5 ? (int)body[5]! : 0))
            .ToList();

    /// <summary>
    /// Sends one key per character, with the space by its name, so "hi there" is eight keys.
    /// Waiting until the channel holds the whole text keeps the click on Send from cutting it
    /// short. The extended driver is returned, so callers go on with the result.
    /// </summary>
    private MenuDriver Type(MenuDriver driver, string text)
        => driver.Click($"{Screen}/Room/Input/Field").Key(text.Select(c => c == ' ' ? "space" : c.ToString()).ToArray())
            .Until($"\"{text}\" typed", () => ContentSystem.assets.Find<SOEvents.StringEvent>("ChatMessage")!.value == text)
            .Click($"{Screen}/Room/Input/Send");

    [Fact]
    public void TwoPlayersPostInviteAcceptLeaveAndMuteByMouseAndKeys()
    {
        var key = BackendKey.Resolve(m_Folder)!;
        var me = Platform.GameServices.current.userId;
        using var p2 = new ChildPlayer(m_Folder, key, "p2");
        using var p3 = new ChildPlayer(m_Folder, key, "p3");
        // Must come before the English room's id is looked up: the global rooms are made when a
        // room list is first asked for.
        p2.Ok("roomlist", new { player = "p2" }, builtIn: true);
        using (var output = new StringWriter())
        using (var errors = new StringWriter())
            Assert.Equal(0, Varnex.Local.Cli.Program.Run(["grant", "--account", "p2", "--diamond", "200", "--data", m_Folder], output, errors));
        // The profile step later waits for this squad name, so the two texts must stay the same.
        p2.Ok("createsquad", new { name = "Owl Watch", access = 0, crest = 2, desc = "" });
        var english = ChatScreenshotTests.EnglishRoomId(m_Folder);
        p2.Ok("posttochat", new { rid = english, msg = "hello from p2", type = 0 });
        // Type 1 sent to a player id opens a private room with an invitation. Elsewhere in this
        // test type 0 is a plain post, type 2 accepts and type 4 reports that a player left. This
        // invitation stays unanswered until the script accepts it near its end.
        p3.Ok("posttochat", new { pid = me, rpl = "P3", type = 1 });

        string pendingShot = Path.Combine(m_Folder, "pending.png"), globalShot = Path.Combine(m_Folder, "global.png");
        string profileShot = Path.Combine(m_Folder, "profile.png"), invitationShot = Path.Combine(m_Folder, "invitation.png");
        bool pendingSeen = false;
        string? privateRoom = null;
        List<(string Author, string Message, int Type)> p2Global = new(), p2Private = new();
        string? seen = null;
        // Lets only every tenth poll of the leave wait ask p2's process: polls 10, 20 and 30 do,
        // the others return false at once. This spares a round trip to the child on each frame.
        int polls = 0;

        var driver = new MenuDriver()
            .Until("the lobby", () => MenuDriver.Find("LobbyPanel") != null && Rooms("GlobalChatRooms").Count == 6)
            .Click("TopBar/Chat")
            .Until("p2's post in the English room", () => Posts(English(), "hello from p2").Any(Shown));
        driver = Type(driver, "hi there")
            .Until("the post pending or echoed", () =>
            {
                var rows = Posts(English(), "hi there");
                // A negative row id marks a post the backend has not echoed yet.
                if (rows.Any(r => r.m_RowId < 0))
                {
                    // Remembered here because the pending state may be over by the next poll. The
                    // wait ends on an echoed row as well, so a missed pending state fails the
                    // later assertion and does not hang the run.
                    pendingSeen = true;
                    // Leaves a capture that is already requested in place.
                    DesktopApp.screenshotNow ??= pendingShot;
                }
                return rows.Count > 0;
            })
            .Until("the echo in the pending row's place", () =>
            {
                var rows = Posts(English(), "hi there");
                seen = $"{rows.Count} rows, ids {string.Join(",", rows.Select(r => r.m_RowId))}, pending {English()?.pendingMessages}, watched {English()?.isWatched} {Fennick.ObserveChats.IsWatching(English()!.id!)}, failed {rows.FirstOrDefault()?.m_Failed.value}, room player {English()?.playerId}, rows {English()?.posts?.count}";
                // Exactly one row proves that the echo replaced the pending one; two would mean it
                // was added beside it. The pending count must be back to zero as well.
                return rows.Count == 1 && rows[0].m_RowId >= 0 && English()!.pendingMessages == 0 && Shown(rows[0]);
            })
            .Frames(3)
            .Do("capture the room and read it as p2", () =>
            {
                DesktopApp.screenshotNow = globalShot;
                // Read through p2's process, so it shows what reached the backend and not what
                // this screen holds.
                p2Global = BackendPosts(p2, english);
            })
            .Frames(2)
            .Click("p2's name", () => NickOf(English(), "p2"))
            .Until("p2's profile with his squad", () => MenuDriver.Find(Panel) != null && MenuDriver.TextOf($"{Panel}/Name") is { Length: > 0 }
                && MenuDriver.TextOf($"{Panel}/Rank/Name") is { Length: > 0 } && MenuDriver.Find($"{Panel}/Squad/Line") != null && MenuDriver.TextOf($"{Panel}/Squad/Line/Name") == "Owl Watch"
                && (Flag("OtherPlayerOnline") || Flag("OtherPlayerIsLastSeen")))
            .Frames(5)
            .Do("capture the profile", () => DesktopApp.screenshotNow = profileShot)
            .Frames(2)
            .Click($"{Panel}/Actions/Invite/Backend")
            .Until("the backend's room with p2 in the local room's place", () => (seen = "private rooms " + string.Join(", ", Rooms("PrivateChatRooms").m_Rooms.Select(r => $"{r.id}:{r.receiverId}:{r.role}"))) != null
                && PrivateWith("p2") is { } room && room.id != "p2"
                && Rooms("PrivateChatRooms").m_Rooms.Count(r => r.receiverId == "p2") == 1)
            .Do("p2 accepts and answers", () =>
            {
                // Kept now because the room vanishes from the list when this player leaves, while
                // p2 still has to read it by id.
                privateRoom = PrivateWith("p2")!.id;
                // The acceptance goes first, then the answer, so p2 is a member of the room by the
                // time he writes in it.
                p2.Ok("posttochat", new { rid = privateRoom, rpl = "P2", type = 2 });
                p2.Ok("posttochat", new { rid = privateRoom, msg = "hey back", type = 0 });
            })
            .Click($"{Screen}/TabBar/Private")
            .Until("the receiver row of p2", () => (seen = "receivers " + string.Join(", ", SceneObject.FindObjectsOfType<ReceiverRow>().Select(r => $"{r.m_Data?.m_ReceiverId.value}:{r.sceneObject.activeInHierarchy}"))) != null && RowOf("p2") != null)
            .Click("the receiver row of p2", () => RowOf("p2")?.sceneObject)
            .Until("p2's answer in the private room", () => Posts(PrivateWith("p2"), "hey back").Any(Shown) && MenuDriver.Find($"{Screen}/Room/Input") != null);
        // This post has to be echoed before Leave is clicked, since p2 is later expected to find
        // it in the room.
        driver = Type(driver, "bye")
            .Until("the private post echoed", () => Posts(PrivateWith("p2"), "bye") is [{ m_RowId: >= 0 }])
            .Click($"{Screen}/Side/PrivatePanel/Leave")
            .Until("the room with p2 gone", () => PrivateWith("p2") == null)
            // The room leaves this screen at the click; the backend has the leave post once the command was pumped.
            .Until("p2 reads that the partner left", () => ++polls % 10 == 0 && (p2Private = BackendPosts(p2, privateRoom!)) is [.., var last] && last.Author == me && last.Type == 4)
            .Until("the invitation of p3", () => RowOf("p3") != null)
            .Click("the receiver row of p3", () => RowOf("p3")?.sceneObject)
            .Until("the invitation's Accept button", () => MenuDriver.Find($"{Screen}/Room/Invitation/Accept") != null)
            .Frames(3)
            .Do("capture the invitation", () => DesktopApp.screenshotNow = invitationShot)
            .Frames(2)
            .Click($"{Screen}/Room/Invitation/Accept")
            .Until("the room with p3 accepted", () => PrivateWith("p3") is { role: EChatMemberRoles.Private })
            .Click($"{Screen}/TabBar/Global")
            .Until("the English room again", () => NickOf(English(), "p2") != null)
            .Click("p2's name", () => NickOf(English(), "p2"))
            .Until("p2's profile", () => MenuDriver.Find($"{Panel}/Actions/Mute/Mute") != null)
            .Click($"{Panel}/Actions/Mute")
            .Until("p2's posts hidden", () => ContentSystem.assets.Find<StringContainer>("MutedPlayers")!.IndexOf("p2") >= 0
                && English()!.posts!.data!.All(r => r.m_PlayerId.value != "p2"))
            .Until("the unmute label", () => MenuDriver.Find($"{Panel}/Actions/Mute/Unmute") != null)
            .Click($"{Panel}/Actions/Mute")
            .Until("the unmute question", () => MenuDriver.Find("PopupCanvas/ConfirmUnmutePopup/Window/Unmute") != null)
            .Click("PopupCanvas/ConfirmUnmutePopup/Window/Unmute")
            .Until("p2 unmuted", () => ContentSystem.assets.Find<StringContainer>("MutedPlayers")!.IndexOf("p2") < 0 && MenuDriver.Find("PopupCanvas/ConfirmUnmutePopup/Window") == null);

        // The frame limit is 9000 unless the environment variable gives another; a value that is
        // not an integer makes the parse throw.
        var (_, unfinished) = driver.Run(m_Folder, 1280, 720, maxFrames: int.Parse(Environment.GetEnvironmentVariable("W6_FRAMES") ?? "9000", System.Globalization.CultureInfo.InvariantCulture));

        // The text after the step name is what the last recording wait saw, which may belong to an
        // earlier step than the one that stopped.
        Assert.True(unfinished == null, $"stopped at {unfinished}; {seen}");
        Assert.True(pendingSeen, "the post never showed as pending");
        // Each post once on each side.
        Assert.Single(p2Global, p => p.Author == me && p.Message == "hi there");
        // The list comes from the leave wait and covers the last twenty posts of the room. A post
        // sent twice would match twice and fail.
        Assert.Single(p2Private, p => p.Author == me && p.Message == "bye");
        Assert.Single(p2Private, p => p.Author == "p2" && p.Message == "hey back");
        // p2's room reports that the partner left.
        Assert.Equal((me, 4), (p2Private[^1].Author, p2Private[^1].Type));
        // The pending capture exists only if a poll caught the post in that state, so a missing
        // file is reported by its name.
        foreach (var (shot, name) in new[] { (pendingShot, "chat-pending-post.png"), (globalShot, "chat-echoed-post.png"), (profileShot, "chat-other-profile.png"), (invitationShot, "chat-invitation.png") })
        {
            Assert.True(File.Exists(shot), $"{name} was not taken");
            KeptScreenshots.Keep(shot, name);
        }
    }
}
