/*
 * Adds the receiver to the mute list and sends the mute, or only asks for confirmation when the
 * list already holds that player.
 */
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.Chats;

/// <summary>Mutes a player; a player already muted is unmuted only after the player confirms it.</summary>
public class SendAddToMute : ChatAction
{
    public StringContainer? m_MutedPlayers;
    public SOEvent? m_MutedPlayersChanged;
    public StringEvent? m_ShowRemoveFromMutePopup;

    public override void Response()
    {
        var player = receiver;
        if (string.IsNullOrEmpty(player) || m_MutedPlayers is null)
            return;
        if (m_MutedPlayers.IndexOf(player) >= 0)
        {
            // The list is left unchanged here; only the popup channel gets the player.
            if (m_ShowRemoveFromMutePopup is not null)
                m_ShowRemoveFromMutePopup.value = player;
            return;
        }
        // Added before the event is raised, so listeners reading the list find the player.
        m_MutedPlayers.Add(player);
        m_MutedPlayersChanged?.Raise();
        VarnexMutePlayer.Send(player);
    }
}
