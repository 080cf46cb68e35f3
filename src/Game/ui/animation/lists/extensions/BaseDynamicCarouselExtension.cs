using Engine;

namespace Fennick.Carousel;

/// <summary>Base of the components that turn the message list's layout and scrolling reports into chat behaviour.</summary>
public abstract class BaseDynamicCarouselExtension : SceneComponent
{
    [NonSerialized]
    protected IDynamicMessageList? m_Carousel;

    protected override void Awake() => m_Carousel = GetComponent<IDynamicMessageList>();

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
