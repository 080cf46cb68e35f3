/*
 * Joins two independently bound values into one text. Each side has its own binding, whose handler
 * stores the new value and then rewrites the whole text from both stored values. Either side can
 * therefore change or be rebound alone.
 */
using Engine;
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Shows two observables as "left/right" while enabled.</summary>
public abstract class DoubleCollumn<T, C> : SceneComponent
{
    public Text? m_Display;
    [NonSerialized]
    protected T m_LeftValue = default!;
    [NonSerialized]
    protected C m_RightValue = default!;
    [NonSerialized]
    private ObservableBinding<T>? m_Left;
    [NonSerialized]
    private ObservableBinding<C>? m_Right;

    private ObservableBinding<T> left => m_Left ??= new ObservableBinding<T>(OnLeft);

    private ObservableBinding<C> right => m_Right ??= new ObservableBinding<C>(OnRight);

    public BaseEvent<T>? m_LeftValueEvent => m_Left?.observable;

    public BaseEvent<C>? m_RightValueEvent => m_Right?.observable;

    public BaseEvent<T>? leftValueEvent
    {
        set => left.Bind(value);
    }

    public BaseEvent<C>? rightValueEvent
    {
        set => right.Bind(value);
    }

    /// <summary>
    /// A display assigned beforehand wins over the one on this object.
    /// </summary>
    protected override void Awake() => m_Display ??= GetComponent<Text>();

    protected override void OnEnable()
    {
        // Each Listen applies its bound value at once, so for new int values 3 and 10 the text is
        // first "3/0", then "3/10".
        left.Listen();
        right.Listen();
    }

    protected override void OnDisable()
    {
        left.Stop();
        right.Stop();
    }

    private void OnLeft(T value)
    {
        m_LeftValue = value;
        OnValueChanged();
    }

    private void OnRight(C value)
    {
        m_RightValue = value;
        OnValueChanged();
    }

    protected virtual void OnValueChanged()
    {
        if (m_Display is not null)
            m_Display.text = m_LeftValue + "/" + m_RightValue;
    }
}
