using Engine;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>Colours the image with one of two colours, by the channel's value.</summary>
public class ImageColorBoolDisplay : BaseListener<BoolEvent>
{
    public Color m_ColorOnTrue = Color.White;
    public Color m_ColorOnFalse = Color.White;
    [NonSerialized] protected Image m_Image;

    protected override void Awake()
    {
        m_Image = GetComponent<Image>()!;
        base.Awake();
    }

    protected override void OnRaise() => m_Image.color = m_Event.value ? m_ColorOnTrue : m_ColorOnFalse;
}
