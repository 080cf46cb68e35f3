/*
 * Once the claim finishes, takes the player off the local mute list, raises the change event and
 * then sends the backend command, without waiting for an answer; an id missing from the list still
 * does the last two.
 */
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Asks before unmuting a player; the popup's claim id is that player's id.</summary>
public class ConfirmRemoveFromMutePopup : PopupDisplay
{
    public StringContainer? m_MutedPlayers;
    public SOEvent? m_MutedPlayersChanged;

    public override void FinishClaim()
    {
        base.FinishClaim();
        var player = m_Data?.id;
        if (string.IsNullOrEmpty(player))
            return;
        if (m_MutedPlayers is not null)
        {
            int index = m_MutedPlayers.IndexOf(player);
            if (index >= 0)
                m_MutedPlayers.RemoveAt(index);
        }
        m_MutedPlayersChanged?.Raise();
        VarnexMutePlayer.Send(player);
    }
}
