/*
 * Moves a button with the pointer while the editing channel is on. Start works out the range its
 * position may take, OnPointerDown stores the grip offset and OnDrag uses both, so a drag relies
 * on the two having run. InputLock follows the same channel and switches the child OnPressButton
 * off while editing and back on afterwards.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>An action button the player can drag in the layout editing mode; it stays whole on the screen.</summary>
public class MoveableButton : SceneComponent, IPointerDownHandler, IDragHandler
{
    [SerializeField] private BoolEvent m_Editing;
    [SerializeField] private BoolEvent m_StateChanged;

    [NonSerialized] private Vector2 m_VectorFromButtonCenter;
    [NonSerialized] private Vector2 m_TopRight;
    [NonSerialized] private Vector2 m_BottomLeft;
    [NonSerialized] private OnPressButton? m_Button;
    [NonSerialized] private Action? m_InputLock;

    internal Vector2 topRight => m_TopRight;

    internal Vector2 bottomLeft => m_BottomLeft;

    private bool editing => m_Editing != null && m_Editing.value;

    protected override void Start()
    {
        if (m_Editing == null)
            Log.Error($"{nameof(MoveableButton)}::{nameof(Start)} {name} has no editing channel", this);
        var size = transform is RectTransform rect ? rect.rect.size : Vector2.Zero;
        var scale = transform.lossyScale;
        // Half the scaled size is the margin to each edge: a button 200 wide on a screen 1920 wide
        // may have an X from 100 to 1820.
        var half = new Vector2(size.X * scale.X, size.Y * scale.Y) / 2f;
        m_TopRight = new Vector2(Screen.width, Screen.height) - half;
        m_BottomLeft = half;
        m_Button = GetComponentInChildren<OnPressButton>(true);
        m_Editing?.Register(inputLock);
    }

    protected override void OnDestroy() => m_Editing?.Unregister(inputLock);

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!editing || eventData == null)
            return;
        var position = transform.position;
        // Keeps the grabbed spot under the pointer instead of letting the button's position jump
        // to it.
        m_VectorFromButtonCenter = new Vector2(position.X, position.Y) - eventData.position;
        transform.SetAsLastSibling();
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!editing || eventData == null)
            return;
        var target = eventData.position + m_VectorFromButtonCenter;
        // A button larger than the screen would put the upper limit below the lower one, where
        // Math.Clamp throws; Max makes both equal and pins the button.
        transform.position = new Vector3(
            System.Math.Clamp(target.X, m_BottomLeft.X, System.Math.Max(m_BottomLeft.X, m_TopRight.X)),
            System.Math.Clamp(target.Y, m_BottomLeft.Y, System.Math.Max(m_BottomLeft.Y, m_TopRight.Y)),
            0f);
        if (m_StateChanged != null)
            m_StateChanged.value = true;
    }

    private void InputLock()
    {
        if (m_Button != null)
            m_Button.enabled = !editing;
    }

    private Action inputLock => m_InputLock ??= InputLock;
}
