/*
 * Connects one player's data to the row's columns by handing each column the matching value event,
 * so later changes reach the columns without another SetData. The squad name is also watched here
 * and reduced to a yes-or-no event, which both squad columns share. Because a row can be given
 * another player's data, the listener on the old squad name is removed first.
 */
using Engine.UI;
using Obs = Fennick.Events;

namespace Fennick.Table.Statistics;

/// <summary>
/// One player's scoreboard row: binds the row's values to its columns and shows the squad column only while the
/// player has a squad. Names come from other players, so they are drawn as plain text.
/// </summary>
public class StatisticsRow : Row<StatisticsRowData>
{
    public StringCollumn m_PlayerName;
    public StringCollumnFormatted m_PlayerSquad;
    public ImageColumn m_CharacterPortrait;
    public SpriteMetaIndexCollumn m_RankIcon;
    public IntCollumn m_Kill;
    public IntCollumn m_Mark;
    public IntCollumn m_Death;
    public LongColumn m_Score;
    public ReplayCollumn m_Replaying;
    public StatisticsRevenge m_Revenge;
    public SpriteMetaIdCollumn m_Crest;
    public GOEnableColumn m_SquadName;
    public GOEnableColumn m_SquadNameDefault;
    public AlphaToggleColumn m_Alive;

    /// <summary>
    /// Belongs to the row, not to the data, so the columns keep the same event when the player
    /// changes.
    /// </summary>
    [NonSerialized] private readonly Obs.BoolEvent m_HasSquad = new();
    [NonSerialized] private Action<string>? m_OnSwitchSquad;

    internal bool hasSquad => m_HasSquad.value;

    private Action<string> onSwitchSquad => m_OnSwitchSquad ??= OnSwitchSquad;

    public override void SetData(StatisticsRowData data)
    {
        // Must come before the base call, while m_Data is still the old data; otherwise the
        // previous player's squad changes would keep switching this row's columns.
        m_Data?.m_PlayerSquadName.UnregisterListener(onSwitchSquad);
        base.SetData(data);
        // Columns are optional: a layout without one leaves it unassigned and the value is not
        // shown.
        if (m_PlayerName != null)
            m_PlayerName.valueEvent = data.m_PlayerName;
        if (m_PlayerSquad != null)
            m_PlayerSquad.valueEvent = data.m_PlayerSquadName;
        if (m_CharacterPortrait != null)
            m_CharacterPortrait.valueEvent = data.m_CharacterPortrait;
        if (m_Kill != null)
            m_Kill.valueEvent = data.m_Kill;
        if (m_Mark != null)
            m_Mark.valueEvent = data.m_Mark;
        if (m_Death != null)
            m_Death.valueEvent = data.m_Death;
        if (m_Score != null)
            m_Score.valueEvent = data.m_Score;
        if (m_Replaying != null)
            m_Replaying.replayingEvent = data.m_Replaying;
        // The revenge setter ignores null and an event it already has, so binding the same data
        // twice does not register it twice.
        if (m_Revenge != null)
            m_Revenge.revengeEvent = data.m_Revenge;
        if (m_RankIcon != null)
            m_RankIcon.valueEvent = data.m_Level;
        if (m_Crest != null)
            m_Crest.idEvent = data.m_PlayerCrest;
        if (m_Alive != null)
            m_Alive.valueEvent = data.m_Alive;
        data.m_PlayerSquadName.RegisterListener(onSwitchSquad);
        if (m_SquadName != null)
            m_SquadName.valueEvent = m_HasSquad;
        if (m_SquadNameDefault != null)
            m_SquadNameDefault.valueEvent = m_HasSquad;
        // Applies the present squad name at once instead of waiting for its next change.
        OnSwitchSquad(data.m_PlayerSquadName.value);
        PlainText(m_PlayerName?.m_Display);
        PlainText(m_PlayerSquad?.m_Display);
    }

    /// <summary>
    /// Null and an empty name both count as no squad.
    /// </summary>
    public void OnSwitchSquad(string value) => m_HasSquad.value = !string.IsNullOrEmpty(value);

    protected override void OnDestroy()
    {
        m_HasSquad.Clear();
        m_Data?.m_PlayerSquadName.UnregisterListener(onSwitchSquad);
    }

    internal static void PlainText(Text? text)
    {
        // With rich text off, a name such as <b>Max</b> shows its tags as typed instead of turning
        // bold.
        if (text != null)
            text.supportRichText = false;
    }
}
