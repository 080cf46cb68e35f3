using Engine;

namespace Fennick.PhysicsSystem;

/// <summary>Raises its channel when an object with the tag enters the trigger or starts touching; once if asked.</summary>
public class OnColliderEnterEvent : SceneComponent
{
    public string m_Tag = "";
    public bool m_TriggerOnce;
    public SOEvents.SOEvent m_Response;

    [NonSerialized] private bool m_Fired;

    /// <summary>Another collider entered this object's trigger volume.</summary>
    public void OnTriggerEnter(Collider other) => Contact(other.sceneObject);

    /// <summary>A collision with another object began.</summary>
    public void OnCollisionEnter(SceneObject other) => Contact(other);

    private void Contact(SceneObject other)
    {
        if (m_Fired || other.tag != m_Tag)
            return;
        m_Response.Raise();
        if (!m_TriggerOnce)
            return;
        m_Fired = true;
        Destroy(this);
    }
}
