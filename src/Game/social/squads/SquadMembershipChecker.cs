using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Opens the squad screen for a player with a squad; without one the not-in-squad popup is asked for instead.</summary>
public class SquadMembershipChecker : SceneComponent
{
    public BoolEvent m_IsPlayerInSquad;
    public SOEvent? m_OpenSquadWindow;
    public SOEvent? m_RequestNoSquadPopup;
    public SOEvent m_RequesToOpenSquadWindow;

    [NonSerialized]
    private Action? m_OnRequest;

    protected override void Awake() => m_RequesToOpenSquadWindow?.Register(m_OnRequest = OnSquadWindowRequest);

    protected override void OnDestroy()
    {
        if (m_OnRequest != null)
            m_RequesToOpenSquadWindow?.Unregister(m_OnRequest);
    }

    public void OnSquadWindowRequest()
    {
        if (m_IsPlayerInSquad != null && m_IsPlayerInSquad.value)
            m_OpenSquadWindow?.Raise();
        else
            m_RequestNoSquadPopup?.Raise();
    }
}
