namespace Engine.UI;

/// <summary>What every UI event carries.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem)
    {
        this.eventSystem = eventSystem;
    }

    public EventSystem eventSystem { get; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public SceneObject? selectedObject
    {
        get => eventSystem.currentSelectedObject;
        set => eventSystem.SetSelectedObject(value, this);
    }

    public void Use() => used = true;

    public void Reset() => used = false;
}
