/*
 * Fills one table row from a player's battle data and makes it clickable when the player has an
 * id. SetData first resolves the portrait and team icon from the sprite containers into the data,
 * then picks the background for the side, and last binds the data's events to the columns. It also
 * keeps the player's id, which ShowPlayerStats later publishes through m_OtherPlayerId.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;

namespace Fennick.Table.BattleHistory;

/// <summary>One player of an opened battle, on the background of their side; a player with an id opens their profile.</summary>
public class BattleHistoryPlayerRow : Row<BattleHistoryPlayerRowData>
{
    public SpriteContainer m_Portraits;
    public SpriteContainer m_TeamIcons;
    public Background m_PlayerBackground;
    public Background m_EnemyBackground;
    public Button m_Button;
    public PhraseIdCollumn m_CharacterName;
    public StringCollumn m_Name;
    public LongColumn m_Score;
    public IntCollumn m_Kills;
    public IntCollumn m_Marks;
    public IntCollumn m_Deaths;
    public ImageColumn m_TeamIcon;
    public ImageColumn m_CharIcon;
    public SpriteMetaIdCollumn m_Crest;
    public SpriteMetaIndexCollumn m_RankIcon;

    /// <summary>Set to the player's id when the row is pressed; the profile of that player opens elsewhere.</summary>
    public SOEvents.StringEvent m_OtherPlayerId;

    [NonSerialized] private string? m_PlayerId;

    public override void SetData(BattleHistoryPlayerRowData data)
    {
        base.SetData(data);
        m_PlayerId = data.m_PlayerId;
        // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so one
        // comparison rejects both ends; an index out of range leaves the icon value as it was.
        if (m_Portraits != null && (uint)data.m_NationID.value < (uint)m_Portraits.length)
            data.m_CharIcon.value = m_Portraits[data.m_NationID.value];
        if (m_TeamIcons != null && (uint)data.m_Teamside < (uint)m_TeamIcons.length)
            data.m_TeamIcon.value = m_TeamIcons[data.m_Teamside];
        // A side other than k_AllySide counts as the enemy's.
        bool ally = data.m_Teamside == BattleHistoryPlayerRowData.k_AllySide;
        var background = ally ? m_PlayerBackground : m_EnemyBackground;
        m_PlayerBackground?.sceneObject.SetActive(ally);
        m_EnemyBackground?.sceneObject.SetActive(!ally);
        // Only the background being shown receives the order.
        if (background != null)
            background.orderEvent = data.m_Order;
        if (m_Button != null)
        {
            // Both backgrounds share one button, so its target graphic must follow the visible
            // one.
            m_Button.targetGraphic = background?.GetComponent<Image>();
            m_Button.interactable = !string.IsNullOrEmpty(m_PlayerId);
        }
        // The nation id serves twice: as the portrait index above and as the phrase id of the
        // character's name.
        if (m_CharacterName != null)
            m_CharacterName.valueEvent = data.m_NationID;
        if (m_Name != null)
            m_Name.valueEvent = data.m_PlayerName;
        if (m_Score != null)
            m_Score.valueEvent = data.m_Score;
        if (m_Kills != null)
            m_Kills.valueEvent = data.m_Kills;
        if (m_Marks != null)
            m_Marks.valueEvent = data.m_Marks;
        if (m_Deaths != null)
            m_Deaths.valueEvent = data.m_Deaths;
        if (m_TeamIcon != null)
            m_TeamIcon.valueEvent = data.m_TeamIcon;
        if (m_CharIcon != null)
            m_CharIcon.valueEvent = data.m_CharIcon;
        if (m_Crest != null)
            m_Crest.idEvent = data.m_Crest;
        if (m_RankIcon != null)
            m_RankIcon.valueEvent = data.m_Level;
        Statistics.StatisticsRow.PlainText(m_Name?.m_Display);
    }

    /// <summary>The row's button.</summary>
    public void ShowPlayerStats()
    {
        // Checked here as well as on the button, since the id is null until SetData has run and
        // may be empty afterwards.
        if (m_OtherPlayerId != null && !string.IsNullOrEmpty(m_PlayerId))
            m_OtherPlayerId.value = m_PlayerId;
    }
}
