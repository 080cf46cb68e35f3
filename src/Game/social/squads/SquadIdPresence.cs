using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Keeps the in-squad flag the squad screens switch on equal to whether the player's squad id is set.</summary>
public class SquadIdPresence : SceneComponent
{
    public StringEvent m_SquadId;
    public BoolEvent m_IsPlayerInSquad;

    [NonSerialized]
    private Action? m_OnChange;

    protected override void Awake()
    {
        m_SquadId?.Register(m_OnChange = OnSquadIdChange);
        OnSquadIdChange();
    }

    protected override void OnDestroy()
    {
        if (m_OnChange != null)
            m_SquadId?.Unregister(m_OnChange);
    }

    public void OnSquadIdChange() => m_IsPlayerInSquad?.SetUniqueValue(!string.IsNullOrEmpty(m_SquadId?.value));
}
