/*
 * OnRaise takes the value now in the UIAnimationEvent and invokes the response with it, if there
 * is one.
 */
using Engine;
using Fennick.UI.Elements;

namespace SOEvents.UI;

public class UIAnimationListener : BaseListener<UIAnimationEvent>
{
    [SerializeField]
    protected UIAnimationResponse m_Response = new();

    public override string TAG => "UIAnimationListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
