/*
 * Applies a toggle channel's value to its object's active state, once when bound and then on each
 * change. The binding lasts until destruction, not just until disabling, because the callback
 * itself deactivates the object and must still be able to reactivate it.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;

namespace Fennick;

/// <summary>Shows or hides its object by a toggle channel, from creation to destruction.</summary>
public class SceneObjectEnabler : SceneComponent
{
    public ToggleEvent m_EnableEvent;
    public bool m_EnableOnFalse;

    [NonSerialized] private ToggleEvent.ValueChangedDelegate? m_Enable;

    private ToggleEvent.ValueChangedDelegate EnableCallback => m_Enable ??= Enable;

    protected override void Awake() => Bind();

    protected override void OnDestroy() => Unbind();

    public virtual void Bind()
    {
        m_EnableEvent.RegisterListener(EnableCallback);
        Enable(m_EnableEvent.value);
    }

    public virtual void Unbind() => m_EnableEvent?.UnregisterListener(EnableCallback);

    private void Enable(bool value) => sceneObject.SetActive(value != m_EnableOnFalse);
}
