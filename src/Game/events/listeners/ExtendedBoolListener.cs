/*
 * Adds separate true and false responses to BoolListener; the shared response runs first, then the
 * value is read again.
 */
using Engine;

namespace SOEvents.UI;

public class ExtendedBoolListener : BoolListener
{
    [SerializeField]
    protected ResponseList m_OnTrue;

    [SerializeField]
    protected ResponseList m_OnFalse;

    protected override void OnRaise()
    {
        base.OnRaise();
        if (m_Event.value)
            m_OnTrue?.Invoke();
        else
            m_OnFalse?.Invoke();
    }
}
