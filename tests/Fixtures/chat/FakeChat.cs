using Engine;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Events;
using Fennick.Table;

namespace Fennick.TestFixtures.Chat;

/// <summary>The least of a chat post the message lists read: its text, unread count and poster.</summary>
[Serializable]
public class FakeChatRowData : MessageRowData, IPosterRow
{
    public StringEvent m_PlayerId = new();

    public FakeChatRowData(int id, string message, string playerId = "other") : base(id)
    {
        m_Message.value = message;
        m_PlayerId.value = playerId;
    }

    public StringEvent posterId => m_PlayerId;
}

public class FakeChatData : TableData<FakeChatRowData>
{
}

/// <summary>A chat row: the message field and the new-message marker, shown while the unread count is above 0.</summary>
public class FakeChatRow : Row<FakeChatRowData>, IMessageFieldRow
{
    public Text m_MessageField = null!;
    public SceneObject? m_NewMarker;

    [NonSerialized]
    private FakeChatRowData? m_Bound;
    [NonSerialized]
    private Action<string>? m_OnMessage;
    [NonSerialized]
    private Action<int>? m_OnUnread;

    public Text? messageField => m_MessageField;

    public int binds { get; set; }

    public override void SetData(FakeChatRowData data)
    {
        binds++;
        base.SetData(data);
        if (m_Bound is not null)
        {
            m_Bound.m_Message.UnregisterListener(m_OnMessage!);
            m_Bound.m_UnreadMessageCount.UnregisterListener(m_OnUnread!);
        }
        m_Bound = data;
        data.m_Message.RegisterListener(m_OnMessage ??= ShowMessage);
        data.m_UnreadMessageCount.RegisterListener(m_OnUnread ??= ShowMarker);
        ShowMessage(data.m_Message.value);
        ShowMarker(data.m_UnreadMessageCount.value);
    }

    private void ShowMessage(string message)
    {
        if (m_MessageField is not null)
            m_MessageField.text = message ?? string.Empty;
    }

    private void ShowMarker(int unread) => m_NewMarker?.SetActive(unread > 0);
}

public class FakeChatList : ResponsiveDynamicCarouselDisplay<FakeChatData, FakeChatRowData, FakeChatRow>
{
}

/// <summary>Builds a chat list under a scroll view: viewport 400 × 300, one line slot 30 high, messages in a wrapping text field.</summary>
public static class FakeChatScene
{
    public const float LineHeight = ChatListScene.LineHeight;

    public static FakeChatList Build(FakeChatData data, Transform? parent = null, SOEvents.BoolEvent? isScrolling = null,
        float width = 400f, float height = 300f, int fontSize = 16, Action<FakeChatList>? beforeActivation = null)
        => ChatListScene.Build<FakeChatList, FakeChatData, FakeChatRowData, FakeChatRow>(data, (row, text, marker) =>
        {
            row.m_MessageField = text;
            row.m_NewMarker = marker;
        }, parent, isScrolling, width, height, fontSize, beforeActivation);
}
