using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Tells a single tap from a double tap by the tap count of the touch under the click.</summary>
public class DoubleClickInput : SceneComponent, IPointerClickHandler
{
    public ResponseList m_TriggerEvent = new();
    public ResponseList m_DoubleClickEvent = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        int count = 0;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (Vector2.DistanceSquared(touch.position, eventData.position) < 1e-10f)
            {
                count = touch.tapCount;
                break;
            }
        }
        DebugLogger.Log("ClickCount:" + count);
        if (count == 1)
            m_TriggerEvent.Invoke();
        else if (count == 2)
            m_DoubleClickEvent.Invoke();
    }
}
