/*
 * Instantiates the template under its own transform in OnEnable and destroys that copy in
 * OnDisable, so each enabling starts with a fresh one.
 */
using System.Numerics;
using Engine;

namespace Fennick;

/// <summary>Holds a copy of a template as its child while enabled.</summary>
public class ObjectLifetimeCreator : SceneComponent
{
    public SceneObject m_TemplateToInstantiate;
    [NonSerialized] private SceneObject? m_Instance;

    internal SceneObject? instance => m_Instance;

    protected override void OnEnable()
    {
        if (m_Instance is not null)
            Destroy(m_Instance);
        m_Instance = Instantiate(m_TemplateToInstantiate, transform);
        // The copy is placed exactly on the parent, whatever local position and rotation the
        // template had.
        m_Instance.transform.localPosition = Vector3.Zero;
        m_Instance.transform.localRotation = Quaternion.Identity;
    }

    protected override void OnDisable()
    {
        if (m_Instance is not null)
            Destroy(m_Instance);
        m_Instance = null;
    }
}
