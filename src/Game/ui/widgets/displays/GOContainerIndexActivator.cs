using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Shows the one scene object at the index and hides the one shown before.</summary>
public class GOContainerIndexActivator : IndexChannelDisplay
{
    // names the slots in the editor only
    public EnumType m_ObjectNames;
    [SerializeField] private IntEvent m_Index;
    [SerializeField] private SceneObject[] m_Objects = Array.Empty<SceneObject>();
    [SerializeField] private int m_ActiveIndex = -1;

    protected override IntEvent? indexChannel => m_Index;

    protected override void Awake()
    {
        foreach (var listed in m_Objects)
            listed?.SetActive(false);
    }

    public override void SetIndex(int index)
    {
        if (index == m_ActiveIndex)
            return;
        SetShown(m_ActiveIndex, false);
        SetShown(index, true);
        m_ActiveIndex = index;
    }

    private void SetShown(int index, bool shown)
    {
        if (index >= 0 && index < m_Objects.Length && m_Objects[index] != null)
            m_Objects[index].SetActive(shown);
    }
}
