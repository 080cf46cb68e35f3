using System.Numerics;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// The pointer protocol the draggable sliders share: the first pointer that goes down owns the drag until that same
/// pointer goes up; every other pointer is ignored meanwhile.
/// </summary>
internal static class SliderDragOwner
{
    public static void PointerDown(ref bool pointerDown, ref int fingerId, ref Vector2 clickOffset, Vector3 handleWorld, PointerEventData eventData)
    {
        if (pointerDown)
            return;
        pointerDown = true;
        fingerId = eventData.pointerId;
        clickOffset = new Vector2(handleWorld.X, handleWorld.Y) - eventData.position;
    }

    public static void PointerUp(ref bool pointerDown, int fingerId, PointerEventData eventData)
    {
        if (pointerDown && eventData.pointerId == fingerId)
            pointerDown = false;
    }

    /// <summary>
    /// The direction from a centre to the dragged point; a point on the centre itself has none, and turning it into an
    /// angle would give not-a-number, which the model reads as a full slider.
    /// </summary>
    public static bool TryDirection(Vector2 fromCentre, out Vector2 direction)
    {
        direction = default;
        if (!(fromCentre.LengthSquared() > 0f))
            return false;
        direction = Vector2.Normalize(fromCentre);
        return true;
    }

    public static bool Owns(bool pointerDown, int fingerId, PointerEventData eventData) => pointerDown && eventData.pointerId == fingerId;
}
