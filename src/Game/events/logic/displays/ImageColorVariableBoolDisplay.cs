using Engine;
using Engine.UI;
using Fennick.Configs;

namespace SOEvents.UI;

/// <summary>Colours the image with one of two colour assets, by the channel's value.</summary>
public class ImageColorVariableBoolDisplay : BaseListener<BoolEvent>
{
    public ColorVariable m_ColorOnTrue;
    public ColorVariable m_ColorOnFalse;
    [NonSerialized] protected Image m_Image;

    protected override void Awake()
    {
        m_Image = GetComponent<Image>()!;
        base.Awake();
    }

    protected override void OnRaise() => m_Image.color = (m_Event.value ? m_ColorOnTrue : m_ColorOnFalse).m_Value;
}
