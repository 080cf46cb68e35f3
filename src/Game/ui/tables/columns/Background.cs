using Engine;
using Engine.UI;
using Fennick.Events;

namespace Fennick.Table;

/// <summary>Colours the row's image by its order, cycling through the colour list.</summary>
public class Background : OwnBindingColumn<int>
{
    public Color[] m_Colors = System.Array.Empty<Color>();

    [NonSerialized]
    protected Image? m_Background;

    /// <summary>The bound observable (none until bound).</summary>
    public BaseEvent<int>? m_OrderEvent => binding.observable;

    public BaseEvent<int>? orderEvent
    {
        set => binding.Bind(value);
    }

    protected bool hasOrder => binding.observable is not null;

    protected override void Awake() => m_Background = GetComponent<Image>();

    protected override void Apply(int order)
    {
        if (m_Colors.Length > 0)
            SetColor(m_Colors[order % m_Colors.Length]);
    }

    protected virtual void SetColor(Color color)
    {
        if (m_Background is not null)
            m_Background.color = color;
    }
}
