namespace Engine.UI;

/// <summary>
/// Something with layout sizes: min, preferred and flexible per axis (a negative value means "no opinion"). When several
/// elements on one object answer, the highest <see cref="layoutPriority"/> wins, and among equals the largest value.
/// </summary>
public interface ILayoutElement
{
    /// <summary>Computes the horizontal sizes; called for children before their parents.</summary>
    void CalculateLayoutInputHorizontal();

    /// <summary>Computes the vertical sizes, after every horizontal size has been set.</summary>
    void CalculateLayoutInputVertical();

    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    int layoutPriority { get; }
}

/// <summary>Something that sets rectangle sizes during a layout rebuild: parents before children.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();

    void SetLayoutVertical();
}

/// <summary>A controller that places its children.</summary>
public interface ILayoutGroup : ILayoutController
{
}

/// <summary>A controller that sizes its own rectangle; runs before the other controllers on the same object.</summary>
public interface ILayoutSelfController : ILayoutController
{
}

/// <summary>An element the layout groups leave out.</summary>
public interface ILayoutIgnorer
{
    bool ignoreLayout { get; }
}
