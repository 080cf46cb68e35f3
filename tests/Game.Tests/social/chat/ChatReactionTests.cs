using Engine;
using Fennick.Chats;
using Fennick.Configs.Chats;
using Fennick.Configs.Containers;
using Fennick.Table.Chats;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>Reactions to the room on screen: leave and refusal posts, acceptance, the role flags, sendability and the muted filter.</summary>
public sealed class ChatReactionTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly ChatRoomEvent m_Active = ConfigAsset.Create<ChatRoomEvent>("Active");
    private readonly StringEvent m_SendLeave = ConfigAsset.Create<StringEvent>("SendLeave");
    private readonly List<string> m_Left = new();

    public ChatReactionTests() => m_SendLeave.Register(() => m_Left.Add(m_SendLeave.value));

    public void Dispose() => m_Host.Reset();

    private ActiveChatRoomMessageReact React() => Add<ActiveChatRoomMessageReact>(r => (r.m_ActiveRoom, r.m_SendLeave) = (m_Active, m_SendLeave));

    private static ChatRoom PrivateWith(EChatMemberRoles role, params (string author, EChatPostType type)[] posts)
    {
        var room = Private("r", "other", role);
        for (int i = 0; i < posts.Length; i++)
            Post(room, (uint)(i + 2), posts[i].author, posts[i].type);
        return room;
    }

    public static TheoryData<string, EChatMemberRoles, string, EChatMemberRoles> LeaveRows => new()
    {
        // posts when opened ("author:type" with - for none), role, a post arriving later, whether the room is left and the role after
        { "other:Default,other:DeclineInvite", EChatMemberRoles.None, "-", EChatMemberRoles.Inviter },
        { "other:Default", EChatMemberRoles.None, "other:DeclineInvite", EChatMemberRoles.None },
        { "other:Default,me:Default,other:Default", EChatMemberRoles.Private, "other:DeclineInvite", EChatMemberRoles.Inviter },
        { "other:Default", EChatMemberRoles.Pending, "other:DeclineInvite", EChatMemberRoles.Pending },
        { "other:Default", EChatMemberRoles.Pending, "other:Leave", EChatMemberRoles.Inviter },
        { "-", EChatMemberRoles.Private, "other:Leave", EChatMemberRoles.Inviter },
        // Only the other participant ends a private room.
        { "other:Default,other:Default", EChatMemberRoles.Private, "me:Leave", EChatMemberRoles.Private },
        { "other:Default,other:Default", EChatMemberRoles.Private, "stranger:Leave", EChatMemberRoles.Private },
        { "stranger:DeclineInvite,other:Default", EChatMemberRoles.Private, "-", EChatMemberRoles.Private },
        { "other:Default", EChatMemberRoles.Inviter, "other:AcceptInvite", EChatMemberRoles.Private },
        // An acceptance that came before the room was opened counts too, but only the other participant's.
        { "me:Default,other:AcceptInvite,other:Default", EChatMemberRoles.Inviter, "-", EChatMemberRoles.Private },
        { "stranger:AcceptInvite", EChatMemberRoles.Inviter, "-", EChatMemberRoles.Inviter },
    };

    [Theory]
    [MemberData(nameof(LeaveRows))]
    public void LeaveAndRefusalPostsOfTheOtherPlayerMarkThePrivateRoomToBeLeft(string opened, EChatMemberRoles role, string later, EChatMemberRoles roleAfter)
    {
        static (string, EChatPostType)[] Parse(string text) => text == "-" ? System.Array.Empty<(string, EChatPostType)>()
            : text.Split(',').Select(p => (p.Split(':')[0], Enum.Parse<EChatPostType>(p.Split(':')[1]))).ToArray();
        var room = PrivateWith(role, Parse(opened));
        var react = React();
        m_Active.value = room;
        foreach (var (author, type) in Parse(later))
            Post(room, (uint)(room.roomLength + 2), author, type);

        Assert.Equal(roleAfter, room.role);
        bool left = roleAfter == EChatMemberRoles.Inviter && role != EChatMemberRoles.Inviter;
        Assert.Equal(left ? new[] { "r" } : System.Array.Empty<string>(), react.m_RoomsToLeave);
    }

    [Fact]
    public void LeavePostsInAGlobalRoomChangeNothing()
    {
        var room = Global("g");
        Post(room, 2, "p2", EChatPostType.Leave);
        var react = React();
        m_Active.value = room;
        Post(room, 3, "p3", EChatPostType.DeclineInvite);

        Assert.Empty(react.m_RoomsToLeave);
        Assert.Equal(EChatMemberRoles.None, room.role);
    }

    [Fact]
    public void AHistoryPageIsCheckedOnlyUpToItsFirstLeavePost()
    {
        var room = PrivateWith(EChatMemberRoles.Private, ("other", EChatPostType.Default));
        var react = React();
        m_Active.value = room;
        m_Active.value = room;
        int roleChanges = 0;
        room.roleChange += () => roleChanges++;
        var page = ChatData.CreateEmpty();
        var rows = new List<ChatRowData>();
        for (int i = 0; i < 30; i++)
        {
            var type = i == 4 ? EChatPostType.Leave : i == 10 ? EChatPostType.AcceptInvite : EChatPostType.Default;
            rows.Add(new ChatRowData(i - 40, "other", Body("other", type == EChatPostType.Default ? "old" : "", type), 0));
        }
        page.SetData(rows);

        room.InsertLatestPostHistory(new ChatRoom { id = "r", posts = page });

        Assert.Equal(new[] { "r" }, react.m_RoomsToLeave);
        Assert.Equal(EChatMemberRoles.Inviter, room.role);
        Assert.Equal(1, roleChanges);
    }

    [Fact]
    public void ClosingTheChatLeavesEachMarkedRoomOnceAndEmptiesTheList()
    {
        var first = PrivateWith(EChatMemberRoles.Private, ("other", EChatPostType.Leave));
        var second = Private("r2", "p3");
        var react = React();
        m_Active.value = first;
        m_Active.value = second;
        Post(second, 2, "p3", EChatPostType.Leave);
        Post(second, 3, "p3", EChatPostType.Leave);

        react.sceneObject.SetActive(false);

        Assert.Equal(new[] { "r", "r2" }, m_Left);
        Assert.Empty(react.m_RoomsToLeave);
    }

    [Fact]
    public void ALocalRoomAndNoRoomAreNotReactedTo()
    {
        var local = PrivateWith(EChatMemberRoles.Private, ("other", EChatPostType.Leave));
        local.fake = true;
        var react = React();
        m_Active.value = null;
        m_Active.value = local;
        Post(local, 5, "other", EChatPostType.Leave);
        Assert.Empty(react.m_RoomsToLeave);
    }

    // ----- role flags and sendability

    [Fact]
    public void TheRoleFlagsFollowTheRoomAndAnAcceptanceDropsTheUnhandledInvitation()
    {
        var pending = ConfigAsset.Create<BoolEvent>("IsPending");
        var unhandled = ConfigAsset.Create<BoolEvent>("Unhandled");
        Add<ActiveChatRoomRoleState>(s => (s.m_Room, s.m_IsPendingRoom, s.m_IsUnhandledInvitation) = (m_Active, pending, unhandled));
        React();

        var invited = PrivateWith(EChatMemberRoles.Pending, ("other", EChatPostType.Invite));
        m_Active.value = invited;
        Assert.Equal((true, true), (pending.value, unhandled.value));

        var inviter = PrivateWith(EChatMemberRoles.Inviter, ("me", EChatPostType.Invite));
        m_Active.value = inviter;
        Assert.Equal((false, true), (pending.value, unhandled.value));
        Post(inviter, 3, "other", EChatPostType.AcceptInvite);
        Assert.Equal((EChatMemberRoles.Private, false, false), (inviter.role, pending.value, unhandled.value));

        // A fresh room with one post and no role yet counts as an invitation; a global room never does.
        m_Active.value = PrivateWith(EChatMemberRoles.None, ("other", EChatPostType.Invite));
        Assert.Equal((true, true), (pending.value, unhandled.value));
        m_Active.value = Global("g");
        Assert.Equal((false, false), (pending.value, unhandled.value));

        // The old room's role changes no longer reach the flags.
        invited.ChangeRole(EChatMemberRoles.Pending);
        Assert.Equal((false, false), (pending.value, unhandled.value));
    }

    [Fact]
    public void APlayerMayPostOnlyInAVisibleValidRoomThatIsNotAnUnansweredInvitation()
    {
        var can = ConfigAsset.Create<BoolEvent>("CanSend");
        var visible = ConfigAsset.Create<BoolEvent>("Visible");
        var unhandled = ConfigAsset.Create<BoolEvent>("Unhandled");
        int raises = 0;
        can.Register(() => raises++);
        Add<ActiveChatRoomIsSendable>(s => (s.m_CanSendMessagesToChat, s.m_ActiveChatRoom, s.m_ChatRoomVisible, s.m_ActiveRoomIsUnhandled) = (can, m_Active, visible, unhandled));

        m_Active.value = Global("g");
        Assert.False(can.value);
        visible.value = true;
        Assert.True(can.value);
        visible.value = true;
        unhandled.value = true;
        Assert.False(can.value);
        unhandled.value = false;
        m_Active.value = new ChatRoom();
        Assert.False(can.value);
        Assert.Equal(4, raises);
    }

    [Fact]
    public void TheFilterRemovesMutedPlayersPostsFromEveryRoomAndAnEmptyListRemovesNothing()
    {
        var muted = ConfigAsset.Create<StringContainer>("Muted");
        var request = ConfigAsset.Create<SOEvent>("RequestFiltering");
        var rooms = ConfigAsset.Create<ChatRoomList>("Rooms");
        var a = Global("a");
        Post(a, 2, "p2");
        Post(a, 3, "p3");
        var b = Private("b", "p3");
        Post(b, 2, "p3");
        rooms.Add(a);
        rooms.Add(b);
        rooms.Add(Global("empty"));
        Add<ChatRoomsMessageFilter>(f => (f.m_MutedPlayers, f.m_FilteredChats, f.m_RequestFiltering) = (muted, rooms, request));
        Assert.Equal((2, 1), (a.posts!.count, b.posts!.count));

        muted.Initialize(new[] { "p3" });
        request.Raise();

        Assert.Equal(new[] { "p2" }, a.posts.data!.Select(r => r.m_PlayerId.value));
        Assert.Equal(0, b.posts.count);
    }
}
