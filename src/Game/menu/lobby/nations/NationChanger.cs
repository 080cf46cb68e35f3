/*
 * When the nation channel fires, OnNation takes the number inside the selected enum value, checks
 * it, publishes it as the upgrade index and then uses it as the position in the array of each
 * container choice. Those arrays must therefore be ordered by that number.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Switches per-nation containers when the current nation changes (not when it wakes).</summary>
public class NationChanger : SceneComponent
{
    [SerializeField] private EnumType? m_NationEnum;
    [SerializeField] private EnumValueVariableEvent? m_SelectedNation;
    [SerializeField] private IntEvent? m_UpgradeNationIndex;
    [SerializeField] private ContainerChoice[] m_Containers = System.Array.Empty<ContainerChoice>();

    [Serializable]
    public class ContainerChoice
    {
        public MetaObjectContainerEvent? m_SelectedContainerEvent;
        public MetaObjectContainer?[] m_PossibleContainers = System.Array.Empty<MetaObjectContainer?>();
    }

    [NonSerialized] private Action? m_OnNation;

    protected override void Awake() => m_SelectedNation?.Register(m_OnNation ??= OnNation);

    protected override void OnDestroy()
    {
        if (m_OnNation != null)
            m_SelectedNation?.Unregister(m_OnNation);
    }

    private void OnNation()
    {
        // A cleared channel or an empty enum value changes nothing; the last index and containers
        // stay.
        if (m_SelectedNation?.value?.m_Value is not { } selected)
            return;
        int k = selected.value;
        // a value beyond the nation enumeration names no nation
        if (m_NationEnum != null && (k < 0 || k >= m_NationEnum.m_EnumValues.Length))
            return;
        m_UpgradeNationIndex?.SetValue(k);
        foreach (var pair in m_Containers)
        {
            // Each array has its own bound: with k = 3 and an array of two, that choice keeps its
            // container while longer ones move on. The lower check matters when no enum is
            // assigned, since nothing earlier stops a negative number then.
            if (pair.m_SelectedContainerEvent != null && k >= 0 && k < pair.m_PossibleContainers.Length)
                pair.m_SelectedContainerEvent.value = pair.m_PossibleContainers[k]!;
        }
    }
}
