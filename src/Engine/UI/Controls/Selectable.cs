/*
 * Turns pointer events, selection events and the interactable flag into one visual state and tints
 * a graphic to match. The handlers record their input in two pointer sets and a selection flag,
 * then call ApplyState, which derives the state through currentSelectionState, remembers it in
 * m_ShownState and passes it to DoStateTransition. Update compares the remembered state with a
 * fresh one, which catches changes that raise no event here. OnDisable forgets the recorded input,
 * and OnEnable reads the selection again before its first tint.
 */
namespace Engine.UI;

/// <summary>
/// Base of the controls: the interactable flag (also switched off by a canvas group above) and the state tint of the
/// target graphic: normal, highlighted (a pointer is over it), pressed, selected or disabled. Tints fade over
/// <see cref="ColorBlock.fadeDuration"/> seconds of real time, whatever the time scale.
/// </summary>
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    [SerializeField] private Transition m_Transition = Transition.ColorTint;
    [SerializeField] private ColorBlock m_Colors = ColorBlock.defaultColorBlock;
    [SerializeField] private Graphic? m_TargetGraphic;
    [SerializeField] private bool m_Interactable = true;

    /// <summary>
    /// Pointer ids instead of a flag: with two pointers inside, one leaving still keeps the control
    /// highlighted.
    /// </summary>
    private readonly HashSet<int> m_PointersInside = new();
    private readonly HashSet<int> m_PointersDown = new();
    private bool m_HasSelection;
    /// <summary>
    /// The state last handed to DoStateTransition; null after OnDisable until an active control
    /// applies a state again.
    /// </summary>
    private SelectionState? m_ShownState;

    public Transition transition
    {
        get => m_Transition;
        set
        {
            m_Transition = value;
            ApplyState(true);
        }
    }

    public ColorBlock colors
    {
        get => m_Colors;
        set
        {
            m_Colors = value;
            ApplyState(true);
        }
    }

    public Graphic? targetGraphic
    {
        get => m_TargetGraphic;
        set
        {
            m_TargetGraphic = value;
            ApplyState(true);
        }
    }

    public bool interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
            {
                return;
            }
            m_Interactable = value;
            // The flag is already false here, so a state computed during the deselection comes out
            // as Disabled. Forgetting held pointers keeps the control from coming back as Pressed
            // if it is made interactable again during the same press.
            if (!value)
            {
                m_PointersDown.Clear();
                if (EventSystem.current.currentSelectedObject == sceneObject)
                {
                    EventSystem.current.SetSelectedObject(null);
                }
            }
            ApplyState(false);
        }
    }

    /// <summary>Interactable, and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => m_Interactable && CanvasGroup.AllowsInteraction(sceneObject);

    /// <summary>
    /// The first match wins: Disabled, Pressed, Selected, Highlighted, Normal. A selected control
    /// with a pointer over it is therefore Selected, and becomes Highlighted only once the
    /// selection is lost.
    /// </summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }
            if (m_PointersDown.Count > 0)
            {
                return SelectionState.Pressed;
            }
            if (m_HasSelection)
            {
                return SelectionState.Selected;
            }
            return m_PointersInside.Count > 0 ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    public bool IsPressed() => IsActive() && m_PointersDown.Count > 0;

    public bool IsHighlighted() => IsActive() && m_PointersInside.Count > 0;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        if (IsActive() && IsInteractable())
        {
            EventSystem.current.SetSelectedObject(sceneObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
        {
            return;
        }
        if (IsInteractable())
        {
            EventSystem.current.SetSelectedObject(sceneObject, eventData);
        }
        // Recorded even when interaction is refused. Disabled outranks Pressed, so the press shows
        // only if a canvas group lifts its lock while the button is held.
        m_PointersDown.Add(eventData.pointerId);
        ApplyState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
        {
            return;
        }
        // Removing an id that is not in the set does nothing, as when interactable was turned off
        // in mid-press.
        m_PointersDown.Remove(eventData.pointerId);
        ApplyState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        m_PointersInside.Add(eventData.pointerId);
        ApplyState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        m_PointersInside.Remove(eventData.pointerId);
        ApplyState(false);
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        m_HasSelection = true;
        ApplyState(false);
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        m_HasSelection = false;
        ApplyState(false);
    }

    /// <summary>Tints the target graphic for a state.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        // The null test covers a graphic that was not set; the second test asks the object's own
        // conversion to bool.
        if (m_Transition != Transition.ColorTint || m_TargetGraphic is null || !m_TargetGraphic)
        {
            return;
        }
        var tint = state switch
        {
            SelectionState.Highlighted => m_Colors.m_HighlightedColor,
            SelectionState.Pressed => m_Colors.m_PressedColor,
            SelectionState.Selected => m_Colors.m_SelectedColor,
            SelectionState.Disabled => m_Colors.m_DisabledColor,
            _ => m_Colors.m_NormalColor,
        };
        m_TargetGraphic.CrossFadeColor(tint * m_Colors.m_ColorMultiplier, instant ? 0f : m_Colors.m_FadeDuration, true, true);
    }

    private void ApplyState(bool instant)
    {
        // Setters may run on an inactive control; they only store their value then, and OnEnable
        // applies it.
        if (!IsActive())
        {
            return;
        }
        var state = currentSelectionState;
        // Remembered even when the transition is None, otherwise Update would see a difference on
        // every call.
        m_ShownState = state;
        DoStateTransition(state, instant);
    }

    protected override void Awake()
    {
        // Writes the field and not the property, so no tint is attempted yet; OnEnable does the
        // first one.
        if (m_TargetGraphic is null)
        {
            m_TargetGraphic = GetComponent<Graphic>();
        }
    }

    protected override void OnEnable()
    {
        // OnDisable cleared the flag, so it is taken from the event system instead of waiting for
        // an OnSelect call.
        m_HasSelection = EventSystem.current.currentSelectedObject == sceneObject;
        ApplyState(true);
    }

    protected override void OnDisable()
    {
        m_PointersDown.Clear();
        m_PointersInside.Clear();
        m_HasSelection = false;
        m_ShownState = null;
        // Sets the normal tint directly and at once, so a control disabled while pressed does not
        // leave its graphic in the pressed colour.
        if (m_Transition == Transition.ColorTint && m_TargetGraphic is not null && m_TargetGraphic)
        {
            m_TargetGraphic.CrossFadeColor(m_Colors.m_NormalColor * m_Colors.m_ColorMultiplier, 0f, true, true);
        }
    }

    // a canvas group above may have changed
    protected override void Update()
    {
        // Example: a highlighted control whose group turns interaction off has Highlighted stored
        // but computes Disabled, so it fades to the disabled tint here.
        if (m_ShownState != currentSelectionState)
        {
            ApplyState(false);
        }
    }
}
