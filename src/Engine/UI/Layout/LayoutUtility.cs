/*
 * Answers what min, preferred and flexible size a rectangle has, for layout code such as
 * HorizontalOrVerticalLayoutGroup when it sizes its children. The axis methods pick width for 0
 * and height for any other value, and all of them end in GetLayoutProperty, which chooses among
 * the enabled elements. It only reads the elements' current values, so their layout input must
 * have been calculated beforehand.
 */
namespace Engine.UI;

/// <summary>Reads the layout sizes of a rectangle from the layout elements on its object.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.minWidth, 0f);

    /// <summary>At least the min width.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minWidth, 0f), GetLayoutProperty(rect, static e => e.preferredWidth, 0f));

    /// <summary>
    /// The default of 0 means the child takes no share of surplus room; a negative answer, such as
    /// a grid's -1, also ends up as 0.
    /// </summary>
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.minHeight, 0f);

    /// <summary>
    /// Min and preferred are looked up separately and may come from different components, so the
    /// larger is taken: min 80 with preferred 50 gives 80.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.minHeight, 0f), GetLayoutProperty(rect, static e => e.preferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.flexibleHeight, 0f);

    /// <summary>The value of the highest-priority element that has one (negative values are no opinion); the largest among equals.</summary>
    public static float GetLayoutProperty(RectTransform? rect, Func<ILayoutElement, float> property, float defaultValue)
    {
        if (rect is null || !rect)
        {
            return 0f;
        }
        var best = defaultValue;
        var bestPriority = int.MinValue;
        foreach (var c in rect.sceneObject.components)
        {
            if (c is not ILayoutElement e || !c.isActiveAndEnabled)
            {
                continue;
            }
            var value = property(e);
            // Skipped before priorities are compared, so an unset value never hides a lower
            // element: -1 at priority 1 and 120 at priority 0 give 120.
            if (value < 0f)
            {
                continue;
            }
            var priority = e.layoutPriority;
            // A higher priority replaces the result even with a smaller value: 50 at priority 1
            // beats 120 at priority 0.
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = value;
            }
            else if (priority == bestPriority && value > best)
            {
                best = value;
            }
        }
        return best;
    }
}
