using Engine;

namespace Fennick.Carousel;

/// <summary>Base of components that follow the layout and scrolling of the recycling list on their object.</summary>
public abstract class BaseCarouselExtension : SceneComponent
{
    [NonSerialized]
    protected IRecyclingList? m_Carousel;

    protected override void Awake() => m_Carousel = GetComponent<IRecyclingList>();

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
