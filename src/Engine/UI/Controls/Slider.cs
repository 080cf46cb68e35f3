/*
 * Keeps a number within two bounds and mirrors it in the anchors of a fill and a handle rectangle.
 * Changes to the value go through Set, which clamps, rounds, stores, redraws through UpdateVisuals
 * and then, if asked, runs the listeners. Pointer presses and drags take the reverse path:
 * SetFromPointer turns a screen position into a fraction and assigns normalizedValue, which ends
 * in Set. Both directions share axis and reversed, so a change to either must suit drawing and
 * input alike.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle stretched to the value and a handle placed at it;
/// pressing or dragging inside the slider sets the value at the pointer.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    [SerializeField] private RectTransform? m_FillRect;
    [SerializeField] private RectTransform? m_HandleRect;
    [SerializeField] private Direction m_Direction = Direction.LeftToRight;
    [SerializeField] private float m_MinValue;
    [SerializeField] private float m_MaxValue = 1f;
    [SerializeField] private bool m_WholeNumbers;
    [SerializeField] private float m_Value;
    [SerializeField] private ResponseList<float> m_OnValueChanged = new();

    public ResponseList<float> onValueChanged
    {
        get => m_OnValueChanged;
        // Null becomes an empty list, so Set can invoke it without a check.
        set => m_OnValueChanged = value ?? new ResponseList<float>();
    }

    public RectTransform? fillRect
    {
        get => m_FillRect;
        set
        {
            m_FillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => m_HandleRect;
        set
        {
            m_HandleRect = value;
            UpdateVisuals();
        }
    }

    public Direction direction
    {
        get => m_Direction;
        set
        {
            m_Direction = value;
            UpdateVisuals();
        }
    }

    public float minValue
    {
        get => m_MinValue;
        set
        {
            m_MinValue = value;
            // Fits the current value to the new bound without running listeners: raising the
            // minimum from 0 to 3 with the value at 1 silently makes it 3.
            Set(m_Value, false);
        }
    }

    public float maxValue
    {
        get => m_MaxValue;
        set
        {
            m_MaxValue = value;
            Set(m_Value, false);
        }
    }

    public bool wholeNumbers
    {
        get => m_WholeNumbers;
        set
        {
            m_WholeNumbers = value;
            Set(m_Value, false);
        }
    }

    /// <summary>Kept between the bounds (and whole when asked); setting it runs the value-changed list on a change.</summary>
    public float value
    {
        // Set already stores whole numbers; rounding here also covers a stored value that has not
        // been through Set yet.
        get => m_WholeNumbers ? MathF.Round(m_Value) : m_Value;
        set => Set(value, true);
    }

    public float normalizedValue
    {
        // Equal bounds give 0 instead of a division by zero. Swapped bounds work too: from 10 to
        // 0, a value of 7.5 gives -2.5 / -10 = 0.25.
        get => m_MaxValue == m_MinValue ? 0f : Math.Clamp((value - m_MinValue) / (m_MaxValue - m_MinValue), 0f, 1f);
        // A fraction outside 0 to 1 is caught by the clamp in Set: 1.5 on a 0 to 10 slider gives
        // 15, then 10.
        set => this.value = float.Lerp(m_MinValue, m_MaxValue, value);
    }

    /// <summary>Changes the value without running the value-changed list.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, false);

    private int axis => m_Direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool reversed => m_Direction is Direction.RightToLeft or Direction.TopToBottom;

    private void Set(float input, bool notify)
    {
        // Math.Clamp throws when its minimum exceeds its maximum, so the bounds are ordered first.
        // NaN would pass through the clamp, so it is replaced by the lower bound.
        var lo = MathF.Min(m_MinValue, m_MaxValue);
        var hi = MathF.Max(m_MinValue, m_MaxValue);
        var v = float.IsNaN(input) ? lo : Math.Clamp(input, lo, hi);
        if (m_WholeNumbers)
        {
            // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
            v = MathF.Round(v);
        }
        if (m_Value == v)
        {
            // An unchanged value may still need redrawing: 5 stays 5 when the maximum goes from 10
            // to 20, but its fraction drops from 0.5 to 0.25.
            UpdateVisuals();
            return;
        }
        m_Value = v;
        UpdateVisuals();
        if (notify)
        {
            m_OnValueChanged.Invoke(v);
        }
    }

    private void UpdateVisuals()
    {
        var n = normalizedValue;
        var a = axis;
        if (m_FillRect is not null && m_FillRect)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            // At a fraction of 0.25 the fill spans 0 to 0.25 of its parent, or 0.75 to 1 when
            // reversed; across the axis it spans the whole parent.
            if (reversed)
            {
                min = RectTransform.WithAxis(min, a, 1f - n);
            }
            else
            {
                max = RectTransform.WithAxis(max, a, n);
            }
            m_FillRect.anchorMin = min;
            m_FillRect.anchorMax = max;
        }
        if (m_HandleRect is not null && m_HandleRect)
        {
            // Both anchors meet at one point along the axis, so the handle's length there comes
            // from its own size delta.
            var at = reversed ? 1f - n : n;
            var min = RectTransform.WithAxis(Vector2.Zero, a, at);
            var max = RectTransform.WithAxis(Vector2.One, a, at);
            m_HandleRect.anchorMin = min;
            m_HandleRect.anchorMax = max;
        }
    }

    private void SetFromPointer(PointerEventData eventData)
    {
        // Anchors are fractions of the parent, so the pointer is measured in the handle's parent,
        // else the fill's. If the parent found is not a RectTransform, the slider's own rectangle
        // is used.
        var area = (m_HandleRect?.parentInternal ?? m_FillRect?.parentInternal) as RectTransform ?? rectTransform;
        var camera = GetComponentInParent<Canvas>()?.eventCamera;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, camera, out var local))
        {
            return;
        }
        var r = area.rect;
        var size = RectTransform.Get(r.size, axis);
        if (size <= 0f)
        {
            return;
        }
        // Both positions are relative to the pivot: with a width of 200 and a left edge at -100, a
        // pointer at -50 gives 50 / 200 = 0.25. Beyond the ends the result stays at 0 or 1.
        var t = Math.Clamp((RectTransform.Get(local, axis) - RectTransform.Get(r.position, axis)) / size, 0f, 1f);
        normalizedValue = reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Runs first, so the selection and the pressed state are settled before value-changed
        // listeners run.
        base.OnPointerDown(eventData);
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left && IsActive() && IsInteractable())
        {
            SetFromPointer(eventData);
        }
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the serialized value within the bounds without running listeners.
        Set(m_Value, false);
        UpdateVisuals();
    }

    protected override void OnRectTransformDimensionsChange() => UpdateVisuals();
}
