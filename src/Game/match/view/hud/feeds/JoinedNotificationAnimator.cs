/*
 * Turns join events into lines of the base feed. AddNotificationToQueue only queues; the inherited
 * Update later dequeues an entry and calls Write with the slot to fill. Write finds the m_TeamData
 * entry whose team id matches, and that entry gives the colour and the phrase.
 */
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using FB = Fennick.FlatBuffers;

namespace Fennick.UI.PlayerControl;

/// <summary>The player-joined feed: the name and the side's localized name in its colour.</summary>
public class JoinedNotificationAnimator : FeedAnimator<JoinedNotificationAnimator.NotificationData>, IJoinedNotifications
{
    [Serializable]
    public class DataDisplay
    {
        public Text m_PlayerName;
        public Text m_TeamName;
        public PhraseContainerIndexDisplay m_TeamPharaseId;
    }

    [Serializable]
    public class TeamData
    {
        public Color m_Color = Color.White;
        public int m_TeamPhraseId;
        public StatisticsData m_Team;
    }

    public struct NotificationData
    {
        public string m_PlayerName;
        public FB.TeamType m_Team;
    }

    public DataDisplay[] m_NotificationDataDisplays = Array.Empty<DataDisplay>();
    public List<TeamData> m_TeamData = new();
    public Color m_PlayerNameColor = Color.White;

    public void AddNotificationToQueue(string text, FB.TeamType team) =>
        Enqueue(new NotificationData { m_PlayerName = text ?? string.Empty, m_Team = team });

    protected override bool Write(in NotificationData data, int slot)
    {
        TeamData? side = null;
        foreach (var entry in m_TeamData)
        {
            if (entry?.m_Team != null && entry.m_Team.GetTeamId() == data.m_Team)
            {
                side = entry;
                break;
            }
        }
        // Without an entry for the team the base drops the notification: no animator is triggered
        // and the slot stays free for the next one, though the period is already spent.
        if (side == null)
            return false;
        // True even with no display here, so the base still moves its lines and slot index on.
        if (slot >= m_NotificationDataDisplays.Length || m_NotificationDataDisplays[slot] is not { } display)
            return true;
        WritePlain(display.m_PlayerName, data.m_PlayerName, m_PlayerNameColor);
        if (display.m_TeamName != null)
            display.m_TeamName.color = side.m_Color;
        display.m_TeamPharaseId?.SetIndex(side.m_TeamPhraseId);
        return true;
    }
}
