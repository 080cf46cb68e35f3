namespace Engine.UI;

/// <summary>A control that runs its click list when clicked with the primary button or a touch while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    [SerializeField] private ResponseList m_OnClick = new();

    public ResponseList onClick
    {
        get => m_OnClick;
        set => m_OnClick = value ?? new ResponseList();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left)
        {
            return;
        }
        Press();
    }

    /// <summary>Clicks the button from code, when it is active and interactable.</summary>
    public void Press()
    {
        if (!IsActive() || !IsInteractable())
        {
            return;
        }
        m_OnClick.Invoke();
    }
}
