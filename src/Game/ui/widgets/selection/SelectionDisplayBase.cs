using Engine;

namespace Fennick.UI.Elements;

/// <summary>Restyles an element for a selection state; a selector finds these on its object and active children.</summary>
public abstract class SelectionDisplayBase : SceneComponent
{
    public abstract void SetSelectionState(ButtonSelectionData.SelectionState state);
}
