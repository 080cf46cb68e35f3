using Engine;
using Engine.UI;
using Fennick.Configs;

namespace SOEvents.UI;

/// <summary>Colours the text with one of two colour assets, by the channel's value, on every raise.</summary>
public class TextColorBoolDisplay : BaseListener<BoolEvent>
{
    public ColorVariable m_ColorOnTrue;
    public ColorVariable m_ColorOnFalse;
    [NonSerialized] protected Text m_Text;

    protected override void Awake()
    {
        m_Text = GetComponent<Text>()!;
        base.Awake();
    }

    protected override void OnRaise() => m_Text.color = (m_Event.value ? m_ColorOnTrue : m_ColorOnFalse).m_Value;
}
