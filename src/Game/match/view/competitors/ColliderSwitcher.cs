using Engine;

namespace Fennick;

/// <summary>Switches a character's hit colliders on and off.</summary>
public class ColliderSwitcher : SceneComponent
{
    private Collider[] m_Colliders = System.Array.Empty<Collider>();
    private bool m_Initialized;

    /// <summary>
    /// The colliders are gathered on first use, those active then: colliders inactive at that moment or added later
    /// are never switched.
    /// </summary>
    public void SetActive(bool active)
    {
        if (!m_Initialized)
        {
            m_Initialized = true;
            m_Colliders = GetComponentsInChildren<Collider>(false);
        }
        foreach (var collider in m_Colliders)
        {
            if (collider != null)
                collider.sceneObject.SetActive(active);
        }
    }
}
