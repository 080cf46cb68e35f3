/*
 * Subscribes to a list's reports when enabled and unsubscribes when disabled, passing each report
 * to an abstract method that the subclass implements. Awake has to find the list before OnEnable
 * runs; with no list, both steps do nothing.
 */
using Engine;

namespace Fennick.Carousel;

/// <summary>Follows the reports of the list on its own object (looked up when created) while enabled.</summary>
public abstract class ListExtension<TList> : SceneComponent where TList : class, IListReports
{
    [NonSerialized]
    protected TList? m_Carousel;

    /// <summary>
    /// An override must call this one, or m_Carousel stays null and no reports arrive.
    /// </summary>
    protected override void Awake() => m_Carousel = GetComponent<TList>();

    protected override void OnEnable()
    {
        if (m_Carousel is null)
            return;
        m_Carousel.onDataCountChange += OnDataCountChange;
        m_Carousel.onInitialize += OnInitialize;
        m_Carousel.onDataIndexChange += OnIndexChange;
    }

    protected override void OnDisable()
    {
        if (m_Carousel is null)
            return;
        m_Carousel.onDataCountChange -= OnDataCountChange;
        m_Carousel.onInitialize -= OnInitialize;
        m_Carousel.onDataIndexChange -= OnIndexChange;
    }

    protected abstract void OnDataCountChange(int insertIndex, int countChange);

    protected abstract void OnIndexChange(int indexChange, int newIndex, int previousIndex);

    protected abstract void OnInitialize();
}
