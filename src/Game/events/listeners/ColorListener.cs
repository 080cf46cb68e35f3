/*
 * On a raise, reads the color from the channel and passes it to the responses.
 */
using Engine;

namespace SOEvents.UI;

public class ColorListener : BaseListener<ColorEvent>
{
    [SerializeField]
    protected ColorResponse m_Response = new();

    public override string TAG => "ColorListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
