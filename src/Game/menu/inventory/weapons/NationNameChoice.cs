using Engine;
using Fennick.Configs;
using SOEvents;
using NationEvent = Fennick.Configs.DataTypes.Events.StringEvent;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The nation tabs of the weapon screen: a tab writes the shared opened-nation channel, and the opened nation's name
/// goes into the name channel the weapon list follows (also when another screen opened the nation).
/// </summary>
public class NationNameChoice : SceneComponent
{
    [SerializeField] private EnumValueVariableEvent m_OpenedNation;
    [SerializeField] private EnumValueVariable[] m_Nations = Array.Empty<EnumValueVariable>();
    [SerializeField] private NationEvent m_NationName;

    [NonSerialized] private Action? m_OnNation;

    protected override void OnEnable()
    {
        m_OpenedNation?.Register(m_OnNation ??= Publish);
        if (m_OpenedNation != null && m_OpenedNation.value == null && m_Nations.Length > 0)
            m_OpenedNation.value = m_Nations[0];
        Publish();
    }

    protected override void OnDisable()
    {
        if (m_OnNation != null)
            m_OpenedNation?.Unregister(m_OnNation);
    }

    public void SetNation(int index)
    {
        if (index < 0 || index >= m_Nations.Length || m_OpenedNation == null)
        {
            Log.Error($"NationNameChoice::SetNation {name} has no nation {index}", this);
            return;
        }
        m_OpenedNation.SetUniqueValue(m_Nations[index]);
    }

    private void Publish()
    {
        var opened = m_OpenedNation?.value?.m_Value;
        var names = opened?.enumType;
        if (opened == null || names == null || m_NationName == null || opened.value < 0 || opened.value >= names.GetCount())
            return;
        var nation = names.ValueOf(opened.value);
        if (!string.Equals(m_NationName.value, nation, StringComparison.Ordinal))
            m_NationName.value = nation;
    }
}
