using Engine;

namespace Fennick.UI.Elements;

/// <summary>The looks of a widget's selection states, one per state index.</summary>
public class ButtonSelectionData : ConfigAsset
{
    public enum SelectionState
    {
        Idle = 0,
        Selected = 1,
        Pressed = 2,
        Count = 3,
    }

    [SerializeField] public SelectionData[] m_Data = System.Array.Empty<SelectionData>();
}
