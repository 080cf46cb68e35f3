/*
 * Sets a bool channel to true on pointer down and false on pointer up. Disabling also writes
 * false, so an interrupted touch does not leave the channel at true.
 */
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Tells whether the area is being touched.</summary>
public class ReceivingInput : SceneComponent, IPointerDownHandler, IPointerUpHandler
{
    public SOEvents.BoolEvent m_ReceivingInput;

    public void OnPointerDown(PointerEventData eventData) => Set(true);

    public void OnPointerUp(PointerEventData eventData) => Set(false);

    protected override void OnDisable() => Set(false);

    private void Set(bool value)
    {
        if (m_ReceivingInput is not null)
            m_ReceivingInput.value = value;
    }
}
