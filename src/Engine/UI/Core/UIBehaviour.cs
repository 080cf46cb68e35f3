namespace Engine.UI;

/// <summary>
/// Base of the UI components. Adding one gives its object a <see cref="RectTransform"/> when it has a plain transform.
/// </summary>
public abstract class UIBehaviour : SceneComponent
{
    protected UIBehaviour()
    {
        UISystem.EnsureInstalled();
        if (sceneObject.transform is not RectTransform)
        {
            sceneObject.AddComponent<RectTransform>();
        }
    }

    public RectTransform rectTransform => (RectTransform)transform;

    /// <summary>Enabled and on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>Called after the object's rectangle changed size (while active and enabled).</summary>
    protected virtual void OnRectTransformDimensionsChange()
    {
    }

    internal void CallRectTransformDimensionsChange() => OnRectTransformDimensionsChange();
}
