/*
 * Activates the object whose array position equals the channel's value and deactivates the others,
 * while this component is enabled.
 */
using Engine;
using SOEvents;

namespace Fennick.Utils;

/// <summary>Keeps exactly the object at the index channel's value active.</summary>
public class SingleActive : SceneComponent
{
    public IntEvent m_Index;
    public SceneObject[] m_Objects = System.Array.Empty<SceneObject>();

    [NonSerialized] private Action? m_OnIndex;

    private Action OnIndex => m_OnIndex ??= OnIndexChange;

    protected override void OnEnable()
    {
        m_Index.Register(OnIndex);
        // Catches up with changes made while unregistered. An index outside the array, such as -1,
        // leaves every object inactive.
        OnIndexChange();
    }

    protected override void OnDisable() => m_Index.Unregister(OnIndex);

    private void OnIndexChange()
    {
        for (int i = 0; i < m_Objects.Length; i++)
            m_Objects[i]?.SetActive(i == m_Index.value);
    }
}
