using Engine;
using Engine.UI;
using Fennick.Configs.Chats;
using Fennick.Table;
using Fennick.Table.Chats;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;
using static Game.Tests.Social.Chat.ChatWindowTests;

namespace Game.Tests.Social.Chat;

/// <summary>The post row and the receiver row views over their row data.</summary>
public sealed class ChatRowViewTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly StringEvent m_Me = ConfigAsset.Create<StringEvent>("ActivePlayerId");
    private readonly StringEvent m_MoreInfoId = ConfigAsset.Create<StringEvent>("MoreInfoId");
    private readonly StringEvent m_Profile = ConfigAsset.Create<StringEvent>("Profile");

    public ChatRowViewTests() => m_Me.value = "me";

    public void Dispose() => m_Host.Reset();

    private static T Column<T>(SceneObject parent, string name) where T : SceneComponent
    {
        var child = new SceneObject(name, typeof(RectTransform));
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<Text>();
        child.AddComponent<Image>();
        return child.AddComponent<T>();
    }

    private ChatRow PostRow()
    {
        var obj = new SceneObject("Post", typeof(RectTransform));
        obj.SetActive(false);
        var row = obj.AddComponent<ChatRow>();
        row.m_Nick = Column<StringCollumn>(obj, "Nick");
        row.m_Reply = Column<StringCollumn>(obj, "Reply");
        row.m_MessageTextAligment = Column<TextAlignmentColumn>(obj, "Message");
        row.m_MessageTextAligment.m_AligmentOnTrue = TextAnchor.UpperRight;
        row.m_MessageTextAligment.m_AligmentOnFalse = TextAnchor.UpperLeft;
        row.m_MessageField = row.m_MessageTextAligment.GetComponent<Text>()!;
        row.m_ActiveBackground = Column<BoolBackgroundColumn>(obj, "Background");
        row.m_ActiveBackground.m_ColorOnTrue = Color.Green;
        row.m_ActiveBackground.m_ColorOnFalse = Color.Gray;
        row.m_ActivePlayerId = m_Me;
        row.m_OpenedMoreInfoPopupId = m_MoreInfoId;
        row.m_OpenPlayerProfileId = m_Profile;
        obj.SetActive(true);
        return row;
    }

    private static ChatRowData Data(int id, string author, string nick, string message, string? reply = null)
        => new(id, author, ChatPostBody.Write(1, "0", nick, message, reply, 0), 0);

    [Fact]
    public void OwnPostsAreAlignedAndColouredApartAndMarkupOfOthersIsDrawnAsTyped()
    {
        var row = PostRow();
        row.SetData(Data(1, "p2", "<color=red>Owl</color>", "<b>hi</b>", "<i>Me</i>"));
        var message = row.m_MessageField;
        Assert.Equal(("<b>hi</b>", TextAnchor.UpperLeft, false), (message.text, message.alignment, message.supportRichText));
        Assert.Equal(("<color=red>Owl</color>", false), (row.m_Nick!.m_Display!.text, row.m_Nick.m_Display.supportRichText));
        Assert.Equal(("<i>Me</i>", false), (row.m_Reply!.m_Display!.text, row.m_Reply.m_Display.supportRichText));
        Assert.Equal(Color.Gray, row.m_ActiveBackground!.GetComponent<Image>()!.color);

        row.SetData(Data(2, "me", "Me", "mine"));
        Assert.Equal(("mine", TextAnchor.UpperRight), (message.text, message.alignment));
        Assert.Equal(Color.Green, row.m_ActiveBackground.GetComponent<Image>()!.color);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("")]
    [InlineData("999")]
    public void APostWithoutAKnownCrestHidesTheCrestTheRecycledRowShowedBefore(string crest)
    {
        var row = PostRow();
        var column = Column<SpriteMetaIdCollumn>(row.sceneObject, "Crest");
        column.m_HideWithoutSprite = true;
        column.m_SpriteData = ConfigAsset.Create<Fennick.Configs.Containers.MetaObjectContainer>("Crests");
        row.m_Avatar = column;
        var image = column.GetComponent<Image>()!;
        // what the row's previous post had loaded
        image.sprite = Sprite.Create(new Texture2D(2, 2));

        row.SetData(new ChatRowData(3, "p3", ChatPostBody.Write(1, crest, "Fox", "no crest", null, 0), 0));

        Assert.Equal((false, null), (image.enabled, image.sprite));
    }

    [Fact]
    public void TheNewMessageFlagFollowsTheBoundRowAndItsFadeMarksThePostSeen()
    {
        var row = PostRow();
        var first = Data(1, "p2", "Owl", "a");
        var second = Data(2, "p2", "Owl", "b");
        first.m_UnreadMessageCount.value = 1;
        row.SetData(first);
        Assert.True(row.m_NewMessageIconActive.value);

        row.SetData(second);
        Assert.False(row.m_NewMessageIconActive.value);
        first.m_UnreadMessageCount.value = 3;
        Assert.False(row.m_NewMessageIconActive.value);

        second.m_UnreadMessageCount.value = 2;
        Assert.True(row.m_NewMessageIconActive.value);
        row.m_NewMessageIconActive.value = false;
        Assert.Equal((0, 3), (second.m_UnreadMessageCount.value, first.m_UnreadMessageCount.value));
    }

    [Fact]
    public void OpeningAnotherPlayersPopupTakesTheHighlightFromThisRow()
    {
        var row = PostRow();
        var other = PostRow();
        row.SetData(Data(1, "p2", "Owl", "a"));
        other.SetData(Data(2, "p3", "Fox", "b"));

        row.OpenMoreInfoPopup();
        Assert.Equal(("p2", true), (m_MoreInfoId.value, row.m_HasOpenedMoreInfoPopup.value));
        other.OpenMoreInfoPopup();
        Assert.Equal((false, true), (row.m_HasOpenedMoreInfoPopup.value, other.m_HasOpenedMoreInfoPopup.value));
        m_MoreInfoId.value = "p2";
        Assert.False(row.m_HasOpenedMoreInfoPopup.value);

        row.OpenOtherPlayerProfile();
        Assert.Equal("p2", m_Profile.value);
    }

    [Fact]
    public void AReceiverRowSelectsItsRoomThenOpensTheProfileAndShowsOnlyItsOwnRowsUnreadState()
    {
        var selected = ConfigAsset.Create<StringEvent>("SelectedRoomId");
        var obj = new SceneObject("Receiver", typeof(RectTransform));
        obj.SetActive(false);
        obj.AddComponent<Image>();
        var select = obj.AddComponent<SelectColumn>();
        var row = obj.AddComponent<ReceiverRow>();
        row.m_Background = select;
        row.m_Nick = Column<StringCollumn>(obj, "Nick");
        row.m_UnreadMessageCount = Column<IntCollumn>(obj, "Unread");
        row.m_UnreadMessageCountIcon = Column<GOEnableColumn>(obj, "UnreadIcon");
        (row.m_SelectedId, row.m_GetPlayerProfile) = (selected, m_Profile);
        obj.SetActive(true);
        var first = new ChatRowData(0, "room1", ChatPostBody.WriteHeader(4, "", "Owl \"the\" \\ one"), 0);
        first.m_ReceiverId.value = "p2";
        var second = new ChatRowData(1, "room2", ChatPostBody.WriteHeader(5, "2", "Fox"), 0);
        first.m_UnreadMessageCount.value = 2;
        row.SetData(first);
        Assert.Equal(("Owl \"the\" \\ one", "2", true), (row.m_Nick.m_Display!.text, row.m_UnreadMessageCount.m_Display!.text, row.m_UnreadMessageCountIcon.sceneObject.activeSelf));

        row.Select();
        Assert.Equal(("room1", true, (string?)null), (selected.value, row.isSelected, m_Profile.value));
        row.Select();
        Assert.Equal("p2", m_Profile.value);

        row.SetData(second);
        Assert.False(row.m_UnreadMessageCountIcon.sceneObject.activeSelf);
        first.m_UnreadMessageCount.value = 7;
        Assert.Equal(("0", false, false), (row.m_UnreadMessageCount.m_Display!.text, row.m_UnreadMessageCountIcon.sceneObject.activeSelf, row.isSelected));
    }
}
