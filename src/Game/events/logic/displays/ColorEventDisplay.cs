using Engine;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>Colours the text of its scene object with the channel's colour.</summary>
public class ColorEventDisplay : BaseListener<ColorEvent>
{
    [SerializeField] protected Text m_Text;

    public override void Initialize()
    {
        base.Initialize();
        m_Text = GetComponent<Text>()!;
    }

    protected override void OnRaise() => m_Text.color = m_Event.value;
}
