/*
 * Shows one battle in a table row and keeps its date text and arrow up to date. SetData binds the
 * battle's values to the columns, adds up the allies' numbers into totals the row owns, and sets
 * the result and arrow. Awake subscribes to two channels: a language change rebuilds the date, and
 * a change of m_OpenedRow refreshes the arrow. ToggleRow only writes m_OpenedRow; the arrows of
 * the rows follow from that shared value.
 */
using Engine;
using Fennick.Configs.Language;
using Fennick.Utils;
using Obs = Fennick.Events;

namespace Fennick.Table.BattleHistory;

/// <summary>
/// One recorded battle: date in the selected language, place, mode, type, difficulty, the player's team's kills,
/// marks and deaths, the score and the result; its button opens or closes the battle's players below it.
/// </summary>
public class BattleHistoryRow : Row<BattleHistoryRowData>
{
    [Serializable]
    public class UIFields
    {
        public SceneObject m_ResultWin;
        public SceneObject m_ResultLoss;
        public SceneObject m_Arrow;
        public SceneObject m_ArrowDown;
    }

    public const string k_DefaultDateFormat = "MMM dd HH:mm";

    public StringCollumn m_DateColumn;
    public PhraseIdCollumn m_Location;
    public PhraseIdCollumn m_Mode;
    public PhraseIdCollumn m_Type;
    public PhraseIdCollumn m_Difficulty;
    public SpriteColumn m_ModeSprite;
    public SpriteColumn m_TypeSprite;
    public IntCollumn m_Kills;
    public IntCollumn m_Marks;
    public IntCollumn m_Deaths;
    public LongColumn m_Score;
    public UIFields m_Fields = new();
    public string m_DateFormat = k_DefaultDateFormat;
    public LanguageSelection m_LanguageSelection;

    /// <summary>The order of the opened battle, −1 when none is open; shared by the rows and the players' list.</summary>
    public SOEvents.IntEvent m_OpenedRow;

    /// <summary>
    /// The battle data holds these numbers per player only, so the row keeps its own events for the
    /// sums and reuses them on each SetData.
    /// </summary>
    [NonSerialized] private readonly Obs.IntEvent m_TeamKills = new();
    [NonSerialized] private readonly Obs.IntEvent m_TeamMarks = new();
    [NonSerialized] private readonly Obs.IntEvent m_TeamDeaths = new();
    [NonSerialized] private int m_RowOrder = -1;
    [NonSerialized] private Action? m_OnLanguage;
    [NonSerialized] private Action? m_OnOpened;

    internal int rowOrder => m_RowOrder;

    protected override void Awake()
    {
        // The delegate is stored for OnDestroy to unregister. With no channel assigned, the ?.
        // skips the argument too, so the field stays null and OnDestroy passes over it.
        m_LanguageSelection?.Register(m_OnLanguage = BuildDate);
        m_OpenedRow?.Register(m_OnOpened = OnOpenedRowChanged);
    }

    protected override void OnDestroy()
    {
        if (m_OnLanguage != null)
            m_LanguageSelection?.Unregister(m_OnLanguage);
        if (m_OnOpened != null)
            m_OpenedRow?.Unregister(m_OnOpened);
    }

    public override void SetData(BattleHistoryRowData data)
    {
        // Goes first because BuildDate and OnOpenedRowChanged work from m_Data rather than from
        // the parameter.
        base.SetData(data);
        BuildDate();
        if (m_DateColumn != null)
            m_DateColumn.valueEvent = data.m_Date;
        if (m_Location != null)
            m_Location.valueEvent = data.m_LocationNameIndex;
        if (m_Mode != null)
            m_Mode.valueEvent = data.m_Mode;
        if (m_Type != null)
            m_Type.valueEvent = data.m_Type;
        if (m_Difficulty != null)
            m_Difficulty.valueEvent = data.m_DifficultyIndex;
        if (m_ModeSprite != null)
            m_ModeSprite.valueEvent = data.m_Mode;
        if (m_TypeSprite != null)
            m_TypeSprite.valueEvent = data.m_Type;
        // Null players are skipped and a null list gives zeros: allies with 3 and 5 kills and one
        // null entry make 8.
        int kills = 0, marks = 0, deaths = 0;
        foreach (var player in data.m_Allies ?? System.Array.Empty<BattleHistoryPlayerRowData>())
        {
            if (player == null)
                continue;
            kills += player.m_Kills.value;
            marks += player.m_Marks.value;
            deaths += player.m_Deaths.value;
        }
        m_TeamKills.value = kills;
        m_TeamMarks.value = marks;
        m_TeamDeaths.value = deaths;
        if (m_Kills != null)
            m_Kills.valueEvent = m_TeamKills;
        if (m_Marks != null)
            m_Marks.valueEvent = m_TeamMarks;
        if (m_Deaths != null)
            m_Deaths.valueEvent = m_TeamDeaths;
        if (m_Score != null)
            m_Score.valueEvent = data.m_Score;
        m_RowOrder = data.m_Order.value;
        m_Fields.m_ResultWin?.SetActive(data.m_BattleWon);
        m_Fields.m_ResultLoss?.SetActive(!data.m_BattleWon);
        // The row may receive its battle after one was opened, so the arrow is set now instead of
        // waiting for the next change.
        OnOpenedRowChanged();
    }

    /// <summary>The row's button: opens this battle, or closes it when it is the open one.</summary>
    public void ToggleRow()
    {
        if (m_OpenedRow == null || m_Data == null)
            return;
        m_RowOrder = m_Data.m_Order.value;
        // For a battle of order 2, a press turns -1 into 2 and a second press turns 2 back into
        // -1. Pressing a row of order 4 meanwhile writes 4, which closes battle 2 without a
        // separate step.
        m_OpenedRow.value = m_OpenedRow.value == m_RowOrder ? -1 : m_RowOrder;
    }

    private void BuildDate()
    {
        if (m_Data == null)
            return;
        // Falls back to the current culture when no language selection is assigned.
        var culture = m_LanguageSelection != null ? m_LanguageSelection.GetCultureInfo() : System.Globalization.CultureInfo.CurrentCulture;
        // Written into the event that SetData gives the date column, so a language change needs no
        // new binding. An empty format falls back to the default one.
        m_Data.m_Date.value = Common.GetDateString(m_Data.m_DateTime.value, string.IsNullOrEmpty(m_DateFormat) ? k_DefaultDateFormat : m_DateFormat, culture);
    }

    private void OnOpenedRowChanged()
    {
        // A row without data or without the channel counts as closed; exactly one of the two
        // arrows is switched on.
        bool opened = m_OpenedRow != null && m_Data != null && m_OpenedRow.value == m_Data.m_Order.value;
        m_Fields.m_Arrow?.SetActive(!opened);
        m_Fields.m_ArrowDown?.SetActive(opened);
    }
}
