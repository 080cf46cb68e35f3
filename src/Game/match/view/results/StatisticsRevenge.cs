using Engine;
using Obs = Fennick.Events;

namespace Fennick.Table.Statistics;

/// <summary>
/// Row text colours with a revenge target between them: the active colour for the player's own row, the revenge
/// colour for the player who last killed them, else the default colour; the revenge icon shows with the flag.
/// </summary>
public class StatisticsRevenge : RowTextColor
{
    public SceneObject m_RevengeIcon;
    public Color m_RevengeColor = Color.Red;

    [NonSerialized] private Color m_CurrentColor = Color.White;
    [NonSerialized] private Obs.BaseEvent<bool>? m_RevengeEvent;
    [NonSerialized] private bool m_Valid;
    [NonSerialized] private Action<bool>? m_OnRevenge;

    private Action<bool> onRevenge => m_OnRevenge ??= SetRevenge;

    public Obs.BaseEvent<bool>? revengeEvent
    {
        set
        {
            if (value is null || ReferenceEquals(value, m_RevengeEvent))
                return;
            m_RevengeEvent?.UnregisterListener(onRevenge);
            m_RevengeEvent = value;
            Register();
        }
    }

    protected override void Awake()
    {
        m_CurrentColor = m_DefaultColor;
        base.Awake();
    }

    protected override void Start()
    {
        m_Valid = true;
        Register();
    }

    protected override void OnDestroy() => m_RevengeEvent?.UnregisterListener(onRevenge);

    private void Register()
    {
        if (m_RevengeEvent is null || !m_Valid)
            return;
        m_RevengeEvent.RegisterListener(onRevenge);
        SetRevenge(m_RevengeEvent.value);
    }

    public void SetRevenge(bool bActive)
    {
        m_CurrentColor = bActive ? m_RevengeColor : m_DefaultColor;
        m_RevengeIcon?.SetActive(bActive);
        OnToggleChange(value);
    }

    protected override void OnToggleChange(bool value)
    {
        foreach (var text in m_Texts)
            text.color = value ? m_ActiveColor : m_CurrentColor;
    }
}
