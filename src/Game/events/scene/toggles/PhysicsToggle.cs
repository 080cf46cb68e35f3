/*
 * Copies a channel's value into the engine's automatic simulation switch whenever the channel runs
 * the callback, from Awake to OnDestroy.
 */
using Engine;
using SOEvents;

namespace Fennick.PhysicsSystem;

/// <summary>Drives the automatic physics simulation from a channel; switched off at creation.</summary>
public class PhysicsToggle : SceneComponent
{
    public BoolEvent m_AutoSimulatePhysics;

    [NonSerialized] private Action? m_Toggle;

    private Action Toggle => m_Toggle ??= TogglePhysics;

    protected override void Awake()
    {
        // Registered before the write below, so a notification from that write already reaches
        // TogglePhysics.
        m_AutoSimulatePhysics.Register(Toggle);
        m_AutoSimulatePhysics.value = false;
    }

    protected override void OnDestroy() => m_AutoSimulatePhysics?.Unregister(Toggle);

    private void TogglePhysics() => Platform.PhysicsSimulation.autoSimulation = m_AutoSimulatePhysics.value;
}
