/*
 * Uses the nation index to pick one container from a list and puts it in a channel, once in Awake
 * and again whenever the index channel fires, so readers of that channel need not know the nation.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>Points the selected items channel at the current nation's int-channel container.</summary>
public class NationChange : SceneComponent
{
    [SerializeField] private IntEvent? m_SelectedNation;
    [SerializeField] private IntEventContainerContainer? m_Items;
    [SerializeField] private IntEventContainerEvent? m_SelectedItems;

    [NonSerialized] private Action? m_OnNation;

    protected override void Awake()
    {
        m_SelectedNation?.Register(m_OnNation ??= Apply);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (m_OnNation != null)
            m_SelectedNation?.Unregister(m_OnNation);
    }

    private void Apply()
    {
        if (m_SelectedNation == null || m_Items == null || m_SelectedItems == null)
            return;
        int k = m_SelectedNation.value;
        // An index outside the list, such as -1, leaves the previously selected container in
        // place.
        if (k >= 0 && k < m_Items.length)
            m_SelectedItems.value = m_Items[k];
    }
}
