using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The tabs of an inventory screen: a nation tab writes the opened-nation channel, a kind tab shows that kind's list,
/// and the container of the shown kind for the opened nation goes into that kind's selected-container channel.
/// Each kind has its own list and channel, since a list reads the states of one item kind.
/// </summary>
public class NationContainerChoice : SceneComponent
{
    [Serializable]
    public class Kind
    {
        public MetaObjectContainerContainer m_Containers;
        public MetaObjectContainerEvent m_Selected;
        public SceneObject? m_List;
    }

    [SerializeField] private EnumValueVariableEvent m_OpenedNation;
    [SerializeField] private IntEvent? m_OpenedNationIndex;
    [SerializeField] private EnumValueVariable[] m_Nations = Array.Empty<EnumValueVariable>();
    [SerializeField] private Kind[] m_Kinds = Array.Empty<Kind>();
    [SerializeField] private int m_Kind;

    [NonSerialized] private Action? m_OnNation;

    public int kind => m_Kind;

    protected override void OnEnable()
    {
        m_OpenedNation?.Register(m_OnNation ??= Publish);
        if (m_OpenedNation != null && m_OpenedNation.value == null && m_Nations.Length > 0)
            m_OpenedNation.value = m_Nations[0];
        SetKind(m_Kind);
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
            Log.Error($"NationContainerChoice::SetNation {name} has no nation {index}", this);
            return;
        }
        m_OpenedNation.SetUniqueValue(m_Nations[index]);
    }

    public void SetKind(int index)
    {
        if (index < 0 || index >= m_Kinds.Length)
        {
            Log.Error($"NationContainerChoice::SetKind {name} has no kind {index}", this);
            return;
        }
        m_Kind = index;
        // the channel first, so the list that is switched on builds the right container at once
        Publish();
        for (int i = 0; i < m_Kinds.Length; i++)
            m_Kinds[i]?.m_List?.SetActive(i == index);
    }

    private void Publish()
    {
        // the opened nation as a number, for the tiles and the upgrade window
        if (m_OpenedNation?.value != null)
            m_OpenedNationIndex?.SetUniqueValue(m_OpenedNation.value.m_Value.value);
        if (m_OpenedNation?.value == null || m_Kind < 0 || m_Kind >= m_Kinds.Length || m_Kinds[m_Kind] is not { m_Selected: { } selected, m_Containers: { } containers })
            return;
        int nation = m_OpenedNation.value.m_Value.value;
        var container = nation >= 0 && nation < containers.length ? containers[nation] : null;
        if (!ReferenceEquals(container, selected.value))
            selected.value = container!;
    }
}
