/*
 * Assembles a scrolling message list in code, for any list, data and row types that fit the
 * constraints. Build makes the viewport, the content and a row template while the view is
 * inactive, lets the caller wire the template's row, fills in the list's fields and switches the
 * view on last. BuildChat is the same path with the real chat types, and it leaves the marker
 * unused.
 */
using Engine;
using Engine.UI;
using Fennick.Carousel;
using Fennick.Table;
using Fennick.Table.Chats;

namespace Fennick.TestFixtures.Chat;

/// <summary>
/// Builds a variable-height message list under a scroll view: viewport 400 × 300, one line slot 30 high, messages in a
/// wrapping text field; the caller wires its row component to the field and the new-message marker.
/// </summary>
public static class ChatListScene
{
    /// <summary>
    /// Height of the row template; at the default height of 300 the viewport holds ten such slots.
    /// </summary>
    public const float LineHeight = 30f;

    public static TList Build<TList, TData, TRowData, TRow>(TData data, Action<TRow, Text, SceneObject> wireRow, Transform? parent = null,
        SOEvents.BoolEvent? isScrolling = null, float width = 400f, float height = 300f, int fontSize = 16, Action<TList>? beforeActivation = null)
        where TList : ResponsiveDynamicCarouselDisplay<TData, TRowData, TRow>
        where TData : TableData<TRowData>
        where TRowData : MessageRowData
        where TRow : Row<TRowData>
    {
        var view = new SceneObject("Chat", typeof(RectTransform));
        // Inactive until the end, so the list is not activated before its scroll, template and
        // data are set.
        view.SetActive(false);
        var viewport = (RectTransform)view.transform;
        if (parent is not null)
            viewport.SetParent(parent, false);
        viewport.sizeDelta = new System.Numerics.Vector2(width, height);
        var content = new SceneObject("Content", typeof(RectTransform));
        var contentRect = (RectTransform)content.transform;
        contentRect.SetParent(viewport, false);
        // Anchored and pivoted at the top edge and stretched across the width, so added height
        // extends the content downwards.
        contentRect.anchorMin = new System.Numerics.Vector2(0, 1);
        contentRect.anchorMax = new System.Numerics.Vector2(1, 1);
        contentRect.pivot = new System.Numerics.Vector2(0.5f, 1);

        var template = new SceneObject("Post", typeof(RectTransform));
        // Switched off on its own account, so it stays hidden when the view is activated below.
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
        // Stretched over the row but 60 narrower: with a width of 400, messages wrap at 340.
        fieldRect.sizeDelta = new System.Numerics.Vector2(-60, 0);
        var text = field.AddComponent<Text>();
        text.fontSize = fontSize;
        // Text taller than the row is drawn past its edge and not cut.
        text.verticalOverflow = VerticalWrapMode.Overflow;
        text.color = Color.White;
        var marker = new SceneObject("New", typeof(RectTransform));
        marker.transform.SetParent(templateRect, false);
        marker.SetActive(false);
        wireRow(template.AddComponent<TRow>(), text, marker);

        var scroll = view.AddComponent<ScrollRect>();
        scroll.content = contentRect;
        scroll.horizontal = false;
        var list = view.AddComponent<TList>();
        list.m_Scroll = scroll;
        list.m_Content = contentRect;
        list.m_ViewPort = viewport;
        list.m_RowTemplate = template;
        list.m_Data = data;
        list.m_IsScrolling = isScrolling;
        // The last point at which the caller can adjust the list: its fields are set, but the view
        // is not active yet.
        beforeActivation?.Invoke(list);
        view.SetActive(true);
        return list;
    }

    /// <summary>The list of a room's post table with real chat rows.</summary>
    public static ChatDynamicCarouselDisplay BuildChat(ChatData data, Transform? parent = null, SOEvents.BoolEvent? isScrolling = null,
        float width = 400f, float height = 300f)
        => Build<ChatDynamicCarouselDisplay, ChatData, ChatRowData, ChatRow>(data, (row, text, _) => row.m_MessageField = text, parent,
            isScrolling, width, height);
}
