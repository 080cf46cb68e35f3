/*
 * Registers the client's Relocate on the channel in Awake and unregisters it in OnDestroy, so the
 * subscription spans the component's lifetime; with either reference unset, both steps do nothing.
 */
using Engine;
using SOEvents;

namespace Fennick;

/// <summary>Turns the start-relocate channel into the match client's relocation request.</summary>
public class GameClientCommandSend : SceneComponent
{
    [SerializeField] private GameClient m_Client;
    [SerializeField] private SOEvent m_StartRelocate;

    protected override void Awake()
    {
        if (m_Client != null && m_StartRelocate != null)
            m_StartRelocate.Register(m_Client.Relocate);
    }

    protected override void OnDestroy()
    {
        if (m_Client != null && m_StartRelocate != null)
            m_StartRelocate.Unregister(m_Client.Relocate);
    }
}
