using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.MainMenu;

/// <summary>Whether this player has muted the player whose profile is open.</summary>
public class OtherPlayerIsMuted : SceneComponent
{
    public BoolEvent? m_IsMuted;
    public StringEvent? m_OtherPlayerId;
    public StringContainer? m_MutedPlayers;
    public SOEvent? m_MutedPlayersChanged;

    [NonSerialized] private Action? m_OnChange;

    protected override void OnEnable()
    {
        m_OnChange ??= Compute;
        m_MutedPlayersChanged?.Register(m_OnChange);
        // The profile's player changes while the panel is open, too.
        m_OtherPlayerId?.Register(m_OnChange);
        Compute();
    }

    protected override void OnDisable()
    {
        if (m_OnChange is null)
            return;
        m_MutedPlayersChanged?.Unregister(m_OnChange);
        m_OtherPlayerId?.Unregister(m_OnChange);
    }

    private void Compute()
    {
        if (m_IsMuted is not null)
            m_IsMuted.value = m_MutedPlayers is not null && m_OtherPlayerId?.value is { } other && m_MutedPlayers.IndexOf(other) >= 0;
    }
}
