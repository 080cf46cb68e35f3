using Engine;
using Engine.UI;
using SOEvents.UI;

namespace Fennick.Table.Ranking;

/// <summary>
/// One place of a leaderboard: name, won/played, score, kills, level icon, reward and crest. The player's own row
/// shows the crest of the player's own sprite channel instead of the loaded one.
/// </summary>
public class RankingRow : Row<RankingRowData>
{
    public SOEvents.StringEvent? m_RequestData;
    public SOEvents.StringEvent? m_PersonalID;
    public StringCollumn? m_PlayerName;
    public ProgressAmmountCollumn? m_Battles;
    public LongColumn? m_Score;
    public LongColumn? m_Kills;
    public SpriteMetaIndexCollumn? m_RankIcon;
    public RewardCollumn? m_Reward;
    public SpriteLoaderCollumn? m_Crest;
    public SpriteEventDisplay? m_CrestEventDisplay;

    [NonSerialized]
    public string? m_Id;

    [NonSerialized]
    private readonly Fennick.Events.BaseEvent<Fennick.VarnexData.Reward> m_ShownReward = new();
    [NonSerialized]
    private Fennick.Events.BaseEvent<Fennick.UI.MainMenu.Reward?>? m_BoundReward;
    [NonSerialized]
    private Action<Fennick.UI.MainMenu.Reward?>? m_OnReward;

    public override void SetData(RankingRowData data)
    {
        base.SetData(data);
        if (m_PlayerName != null)
        {
            // Nicknames are the players' own text: colour markup in one must not hide or fake rows.
            PlainText(m_PlayerName);
            m_PlayerName.valueEvent = data.m_RowName;
        }
        if (m_Battles != null)
        {
            m_Battles.leftValueEvent = data.m_Won;
            m_Battles.rightValueEvent = data.m_Total;
        }
        if (m_Score != null)
            m_Score.valueEvent = data.m_Score;
        if (m_RankIcon != null)
            m_RankIcon.valueEvent = data.m_Rank;
        if (m_Reward != null)
            BindReward(data.m_Reward);
        if (m_Kills != null)
            m_Kills.valueEvent = data.m_Kills;
        m_Id = data.m_Id.value;
        if (m_Crest != null)
            m_Crest.idEvent = data.m_CrestId;
        if (m_PersonalID != null)
        {
            bool own = !string.IsNullOrEmpty(m_Id) && string.Equals(m_Id, m_PersonalID.value, StringComparison.Ordinal);
            m_Crest?.sceneObject.SetActive(!own);
            m_CrestEventDisplay?.sceneObject.SetActive(own);
        }
    }

    public void RequestData()
    {
        if (m_RequestData != null && m_Id != null)
            m_RequestData.value = m_Id;
    }

    protected override void OnDestroy()
    {
        if (m_OnReward != null)
            m_BoundReward?.UnregisterListener(m_OnReward);
    }

    // The board's reward record wraps the reward the column shows.
    private void BindReward(Fennick.Events.BaseEvent<Fennick.UI.MainMenu.Reward?> reward)
    {
        m_OnReward ??= r => m_ShownReward.value = r?.rewards!;
        m_BoundReward?.UnregisterListener(m_OnReward);
        reward.RegisterListener(m_OnReward);
        m_BoundReward = reward;
        m_ShownReward.value = reward.value?.rewards!;
        m_Reward!.valueEvent = m_ShownReward;
    }

    private static void PlainText(StringCollumn column)
    {
        var text = column.m_Display ?? column.GetComponent<Text>();
        if (text != null)
            text.supportRichText = false;
    }
}
