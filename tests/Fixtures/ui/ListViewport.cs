/*
 * Builds the object tree a carousel list needs, so a test can run one without a stored scene. The
 * constructor makes the view, content, template and scroll view, and Attach then adds the list
 * component and fills its fields. The view is still inactive when Attach returns, so the caller
 * activates it once the list is ready.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.TestFixtures.UI;

/// <summary>The objects of a recycling list built in code: an inactive viewport with a scroll view, its top-anchored content and an inactive row template.</summary>
public sealed class ListViewport
{
    public ListViewport(Vector2 viewportSize, float rowHeight, string name = "List")
    {
        view = new SceneObject(name, typeof(RectTransform));
        view.SetActive(false);
        viewport = (RectTransform)view.transform;
        viewport.sizeDelta = viewportSize;
        var content = new SceneObject("Content", typeof(RectTransform));
        this.content = (RectTransform)content.transform;
        this.content.SetParent(viewport, false);
        // Both anchors and the pivot have a Y of 1, so the content spans the viewport's width and
        // hangs from its top edge, growing downwards.
        this.content.anchorMin = new Vector2(0, 1);
        this.content.anchorMax = new Vector2(1, 1);
        this.content.pivot = new Vector2(0.5f, 1);
        template = new SceneObject("RowTemplate", typeof(RectTransform));
        template.SetActive(false);
        ((RectTransform)template.transform).sizeDelta = new Vector2(viewportSize.X, rowHeight);
        scroll = view.AddComponent<ScrollRect>();
        scroll.content = this.content;
        scroll.horizontal = false;
    }

    public SceneObject view { get; }

    public RectTransform viewport { get; }

    public RectTransform content { get; }

    public SceneObject template { get; }

    public ScrollRect scroll { get; }

    /// <summary>Hands the objects to a list of any table type.</summary>
    public T Attach<T, D, R>(D data) where T : Fennick.Carousel.BaseCarouselDisplay<D, R> where D : Fennick.Table.TableData<R> where R : Fennick.Table.RowData
    {
        // The view must still be inactive here, or the component would wake before the assignments
        // below have given it its data and objects.
        var list = view.AddComponent<T>();
        list.m_Data = data;
        list.m_Scroll = scroll;
        list.m_RowTemplate = template;
        list.m_Content = content;
        list.m_ViewPort = viewport;
        return list;
    }
}
