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
    public const float LineHeight = 30f;

    public static FakeChatList Build(FakeChatData data, Transform? parent = null, SOEvents.BoolEvent? isScrolling = null,
        float width = 400f, float height = 300f, int fontSize = 16, Action<FakeChatList>? beforeActivation = null)
    {
        var view = new SceneObject("Chat", typeof(RectTransform));
        view.SetActive(false);
        var viewport = (RectTransform)view.transform;
        if (parent is not null)
            viewport.SetParent(parent, false);
        viewport.sizeDelta = new System.Numerics.Vector2(width, height);
        var content = new SceneObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewport, false);
        contentRect.anchorMin = new System.Numerics.Vector2(0, 1);
        contentRect.anchorMax = new System.Numerics.Vector2(1, 1);
        contentRect.pivot = new System.Numerics.Vector2(0.5f, 1);

        var template = new SceneObject("Post", typeof(RectTransform));
        template.SetActive(false);
        var templateRect = (RectTransform)template.transform;
        templateRect.SetParent(viewport, false);
        templateRect.anchorMin = new System.Numerics.Vector2(0, 1);
        templateRect.anchorMax = new System.Numerics.Vector2(1, 1);
        templateRect.pivot = new System.Numerics.Vector2(0.5f, 1);
        templateRect.sizeDelta = new System.Numerics.Vector2(0, LineHeight);
        var field = new SceneObject("Message", typeof(RectTransform));
        var fieldRect = (RectTransform)field.transform;
        fieldRect.SetParent(templateRect, false);
        fieldRect.anchorMin = System.Numerics.Vector2.Zero;
        fieldRect.anchorMax = System.Numerics.Vector2.One;
        fieldRect.sizeDelta = new System.Numerics.Vector2(-60, 0);
        var text = field.AddComponent<Text>();
        text.fontSize = fontSize;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.color = Color.White;
        var marker = new SceneObject("New", typeof(RectTransform));
        marker.transform.SetParent(templateRect, false);
        marker.SetActive(false);
        var row = template.AddComponent<FakeChatRow>();
        row.m_MessageField = text;
        row.m_NewMarker = marker;

        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        var list = view.AddComponent<FakeChatList>();
        list.m_Scroll = scroll;
        list.m_Content = contentRect;
        list.m_ViewPort = viewport;
        list.m_RowTemplate = template;
        list.m_Data = data;
        list.m_IsScrolling = isScrolling;
        beforeActivation?.Invoke(list);
        view.SetActive(true);
        return list;
    }
}
