/*
 * Runs the client's chat components in a headless host against an embedded backend, while a
 * ChildPlayer posts as p2 over the same data directory. The constructor picks a settings file and
 * clears static chat state; StartChat then starts the client, wires the components and waits for
 * the global rooms. After that the tests change event assets or send posttochat calls, and
 * StepUntil advances frames until the result appears in the room lists. m_Lists, m_Documents and
 * m_PlayerData are shared by start-up and assertions, so starting twice in one test means emptying
 * or replacing them in between.
 */
using Engine;
using Fennick;
using Fennick.Backend;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.Utils;
using Fennick.VarnexData;
using Game.Tests.Backend.Client;
using Varnex.Local.Server;
using Varnex.Local.Tests.Social;
using Languages = Fennick.Configs.Language.LanguageSelection.Languages;

namespace Game.Tests.Social.Chat;

/// <summary>
/// The chat start-up of the game's client against the embedded backend, with a second player in a child process over
/// the same data folder: rooms found by the room list and by live discovery, registered, watched and filled.
/// </summary>
public sealed class EmbeddedChatDiscoveryTests : IDisposable
{
    private const string Key = "8899aabbccddeeff00112233445566778899aabbccddeeff0011223344556677";

    private readonly HeadlessHost m_Host = new();
    private readonly EmbeddedBackend m_Backend;
    private readonly List<PlayerDocument> m_Documents = new();
    private readonly string m_File = Path.Combine(HeadlessHost.testDataPath, $"chat-embedded-{Guid.NewGuid():N}", "settings.json");
    /// <summary>
    /// Indexed by position throughout: 0 holds the global rooms, 1 the private ones, 2 the squad
    /// ones. Wire receives the array in this order, so reordering it breaks the lookups in the
    /// tests.
    /// </summary>
    private readonly ChatRoomList[] m_Lists =
        { ConfigAsset.Create<ChatRoomList>("Global"), ConfigAsset.Create<ChatRoomList>("Private"), ConfigAsset.Create<ChatRoomList>("Squad") };
    /// <summary>
    /// Not readonly, because the restart test swaps in a new event before its second StartChat,
    /// which reads the field afresh.
    /// </summary>
    private SOEvents.BoolEvent m_PlayerData = ConfigAsset.Create<SOEvents.BoolEvent>("ReceivedPlayerData");

    public EmbeddedChatDiscoveryTests()
    {
        StoredSettings.UseFile(m_File);
        m_Backend = new EmbeddedBackend(m_Host, Key, "p1", "fennick-embedded-discovery");
        // These four hold static state that outlives a test instance, so they are cleared here as
        // well as in Dispose; rooms or watches left by another test would otherwise count in this
        // one.
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        ObserveChats.ResetForTests();
        ChatRoomWatch.ResetForTests();
    }

    public void Dispose()
    {
        // The scene goes first and the backend last, so the backend still exists while the objects
        // and the static state that used it are torn down.
        m_Host.Reset();
        ObserveChats.ResetForTests();
        ChatRoomWatch.ResetForTests();
        VarnexBase.ResetSocialForTests();
        VarnexGetRoomList.ResetRoomListForTests();
        m_Backend.Dispose();
    }

    /// <summary>
    /// Advances the game until the condition holds, and fails with the given text after 30 seconds.
    /// The condition is tested before the first step, so one that already holds costs no frame. The
    /// limit is wall-clock time because the backend and the child player do not run on the host's
    /// frames.
    /// </summary>
    private void StepUntil(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"no {what}");
            m_Host.StepFrames(1);
            // Each pass steps one frame, runs the queued actions and then yields the thread, so
            // that work on other threads can get ahead between checks.
            Async.InvokeActions();
            Thread.Yield();
        }
    }

    // The client's chat start-up wired as the persistent scene wires it; the receiver table and pending queue are returned.
    private (ChatData Receivers, IntQueue Pending) StartChat()
    {
        var client = m_Backend.StartClient(new BackendOptions { DataDirectory = m_Backend.Dir, FlushDelayMillis = 10 }, m_Documents.Add,
            configure: c => c.m_ReceivedPlayerData = m_PlayerData);
        VarnexBase.SetSharedAssets(null, client.m_ErrorCode, null, null);

        var playerId = ConfigAsset.Create<SOEvents.StringEvent>("PlayerId");
        playerId.value = "p1";
        var received = ConfigAsset.Create<SOEvents.BoolEvent>("ReceivedChatRoom");
        var holder = new SceneObject("Chat");
        // The object stays inactive while components are added, so that none of them is enabled
        // before Wire has handed over the events and lists.
        holder.SetActive(false);
        holder.AddComponent<ChatRoomCache>();
        holder.AddComponent<ChatRoomPostCache>();
        holder.AddComponent<ChatDiscoverRooms>();
        holder.AddComponent<ChatRoomPostFetch>();
        var handler = holder.AddComponent<ChatRoomHandler>();
        var receivers = ChatData.CreateEmpty();
        var pending = ConfigAsset.Create<IntQueue>();
        handler.Wire(m_PlayerData, playerId, received, receivers, pending,
            ConfigAsset.Create<StringIntDictionary>(), ConfigAsset.Create<StringIntDictionary>(), null, m_Lists, 0.5f);
        holder.SetActive(true);

        // Both conditions matter: a player document has been delivered and the global list is
        // complete. On a second start they would hold at once if the documents and lists of the
        // first were still there.
        StepUntil(() => m_Documents.Count > 0 && m_Lists[0].Count == 6, "six global rooms");
        Assert.True(received.value);
        return (receivers, pending);
    }

    [Fact]
    public void AnOwnPostShowsPendingUntilItsEchoTakesItsPlaceAndAnInvitationsRoomIsAdoptedOnce()
    {
        var (receivers, pending) = StartChat();
        var english = m_Lists[0].m_Rooms.Single(r => r.language == Languages.English);
        // The send waits for the first page, so the pending count and the rows checked below are
        // not mixed up with the initial read.
        StepUntil(() => english.receivedInitialPosts.value, "the English room's first page");
        var room = ConfigAsset.Create<SOEvents.ChatRoomEvent>("SendRoom");
        room.value = english;
        var message = ConfigAsset.Create<SOEvents.StringEvent>("Message");
        var send = ConfigAsset.Create<SOEvents.SOEvent>("Send");
        var holder = new SceneObject("Send");
        holder.SetActive(false);
        var sender = holder.AddComponent<Fennick.UI.MainMenu.ChatRoomMessageSend>();
        (sender.m_RequestedChatRoom, sender.m_Message, sender.m_Send) = (room, message, send);
        holder.SetActive(true);

        message.value = "hi there";
        send.Raise();
        // No frame has been stepped since Raise, so the pending post must have been counted during
        // the call itself.
        Assert.Equal(1, english.pendingMessages);
        StepUntil(() => english.pendingMessages == 0, "the echo of the own post");
        // Assert.Single with a filter fails on two matches as well as on none, so an echo added
        // beside the pending row would be caught here.
        var row = Assert.Single(english.posts!.data!, r => r.m_Message.value == "hi there");
        Assert.True(row.m_RowId >= 0 && !row.m_Failed.value, row.ToString());

        // An invitation from this device: the backend's room takes the local one's place, no second room appears.
        using var other = new ChildPlayer(m_Backend.Dir, Key, "p2");
        var me = ChatActionTests.Player("p1", "P1", 1, "0");
        var target = ChatActionTests.Player("p2", "P2", 2, "0");
        var trigger = ConfigAsset.Create<SOEvents.StringEvent>("Invite");
        var inviter = new SceneObject("Invite");
        inviter.SetActive(false);
        var invite = inviter.AddComponent<Fennick.Chats.SendInviteToFriends>();
        (invite.m_ReceiverId, invite.m_Rooms, invite.m_Receivers, invite.m_PendingRoomsIndexes, invite.m_ThisPlayer, invite.m_OtherPlayer)
            = (trigger, m_Lists[1], receivers, pending, me, target);
        inviter.SetActive(true);
        trigger.value = "p2";
        // Before the backend answers, the local room uses the receiver's player id as its own id.
        // That is why the next wait looks for an id other than p2.
        Assert.Equal("p2", m_Lists[1].m_Rooms.Single().id);
        StepUntil(() => m_Lists[1].m_Rooms.Single().id != "p2", "the backend's room for the invitation");
        // One more second of frames gives a late duplicate of the room the chance to appear before
        // the list is checked.
        m_Host.StepSeconds(1f);
        Async.InvokeActions();
        var adopted = Assert.Single(m_Lists[1].m_Rooms);
        // The adopted room has a new id but keeps p2 as its receiver, and its entry has left the
        // pending queue.
        Assert.Equal(("p2", 0), (adopted.receiverId, pending.count));
        Assert.Single(receivers.data!);
    }

    [Fact]
    public void TheClientRegistersAndWatchesItsRoomsAndShowsTheOtherPlayersPostOnce()
    {
        StartChat();
        WatchedRoomsShowLivePosts();
    }

    [Fact]
    public void AClientAfterOneThatQuitWithoutItsObjectsBeingDestroyedDiscoversAndWatchesItsOwnRooms()
    {
        StartChat();
        // How a desktop run ends: the client quits and the world goes without destroying its objects. The next run in
        // this process loads its content afresh.
        m_Backend.Client!.Quit();
        m_Host.Reset();
        // The lists are fields of the test and outlive the host reset, so they are emptied by
        // hand; six old rooms would satisfy the wait in the second StartChat before anything was
        // discovered.
        foreach (var list in m_Lists)
            list.m_Rooms.Clear();
        m_Documents.Clear();
        m_PlayerData = ConfigAsset.Create<SOEvents.BoolEvent>("ReceivedPlayerData");

        StartChat();
        WatchedRoomsShowLivePosts();
    }

    [Fact]
    public void APostMadeAfterTheRoomWasReadButBeforeItIsWatchedArrivesWhenTheWatchStarts()
    {
        StartChat();
        var english = m_Lists[0].m_Rooms.Single(r => r.language == Languages.English);
        var french = m_Lists[0].m_Rooms.Single(r => r.language == Languages.French);
        StepUntil(() => english.receivedInitialPosts.value && french.receivedInitialPosts.value, "the first pages");
        // Only the watch ends here; the room stays in the list with its rows. The row count, read
        // position and unread count taken next are the baseline for the later checks.
        english.StopWatchingRoom();
        int read = english.posts!.count;
        var (readPosition, unread) = (english.lastReadMessage, english.unreadMessageCount);

        using var other = new ChildPlayer(m_Backend.Dir, Key, "p2");
        other.Ok("posttochat", new { rid = english.id, msg = "while unwatched", type = 0 });
        // A later post in a watched room: once it is shown, the feed has gone past the English one.
        other.Ok("posttochat", new { rid = french.id, msg = "bonjour", type = 0 });
        StepUntil(() => french.posts?.data?.Any(r => r.m_Message.value == "bonjour") == true, "p2's French post");
        // The French post has arrived, so an unchanged count shows that the English post was held
        // back by the missing watch and not merely late.
        Assert.Equal(read, english.posts.count);

        english.WatchRoom(true);
        StepUntil(() => english.posts.data!.Any(r => r.m_Message.value == "while unwatched"), "the post made before the watch");
        other.Ok("posttochat", new { rid = english.id, msg = "while watched", type = 0 });
        StepUntil(() => english.posts.data!.Any(r => r.m_Message.value == "while watched"), "the live post");
        m_Host.StepSeconds(1f);
        Async.InvokeActions();

        var rows = english.posts.data!;
        Assert.Single(rows, r => r.m_Message.value == "while unwatched");
        // Row ids must already be in ascending order, so the post fetched on watching has to sit
        // before the live one that followed it.
        Assert.Equal(rows.Select(r => r.m_RowId).Order(), rows.Select(r => r.m_RowId));
        // The read position stays where it was: both posts of the other player count as unread.
        Assert.Equal((readPosition, unread + 2), (english.lastReadMessage, english.unreadMessageCount));
    }

    /// <summary>
    /// Needs a finished StartChat. It covers both ways a room is found, then checks that one live
    /// post gives exactly one row.
    /// </summary>
    private void WatchedRoomsShowLivePosts()
    {

        using var other = new ChildPlayer(m_Backend.Dir, Key, "p2");
        // Addressed by player id (pid) instead of room id (rid), which is how the private room
        // between p2 and p1 comes about.
        other.Ok("posttochat", new { pid = "p1", rpl = "P2", type = 1 });
        StepUntil(() => m_Lists[1].Count == 1, "the private room from live discovery");
        Assert.Equal("p2", m_Lists[1][0]!.receiverId);
        Assert.All(m_Lists[0].m_Rooms.Concat(m_Lists[1].m_Rooms), r => Assert.True(ObserveChats.IsWatching(r.id!), r.id));

        var english = m_Lists[0].m_Rooms.Single(r => r.language == Languages.English);
        StepUntil(() => english.receivedInitialPosts.value, "the English room's first page");
        other.Ok("posttochat", new { rid = english.id, msg = "hello from p2", type = 0 });
        StepUntil(() => english.posts?.data?.Any(r => r.m_Message.value == "hello from p2") == true, "p2's post");
        m_Host.StepSeconds(1f);
        Async.InvokeActions();

        Assert.Single(english.posts!.data!, r => r.m_Message.value == "hello from p2");
        // The newest row must carry p2's id and nick, although the post was sent with only a room
        // id, a text and a type.
        Assert.Equal(("p2", "P2"), (english.posts.data![^1].m_PlayerId.value, english.posts.data[^1].m_Nick.value));
    }
}
