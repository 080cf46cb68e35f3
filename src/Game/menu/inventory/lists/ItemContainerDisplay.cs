/*
 * Rebuilds its tiles when the selected-container channel changes or the list is enabled, through
 * ContainerChanged, and does nothing if that container is already shown. A rebuild switches the
 * active selector collection, refills the pool, binds each tile to its item, state and selector,
 * then writes the remembered selection to the private channel and sorts. Later selections come
 * back through RememberSelection into the active collection.
 */
using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The list of one equipment container for the opened nation: one pooled tile per item, ordered by state then sort
/// order, optionally only the bought ones. The tiles' selectors share a private selection channel, and the last
/// selection of every container shown is remembered.
/// </summary>
public class ItemContainerDisplay : ItemListBase
{
    [SerializeField] private EnumValueVariableEvent m_OpenedNation;
    [SerializeField] private SceneObject? m_NoEquipment;
    [SerializeField] private bool m_HideUnowned;
    [SerializeField] private SceneObjectPool m_ItemPool;

    /// <summary>
    /// Holds bound tiles only, in screen order after Sort, so a position here is not the item's
    /// index in the container.
    /// </summary>
    [NonSerialized] private readonly List<ItemDisplay> m_Displays = new();

    private static readonly Func<ItemDisplay, int> s_State = static d => d.GetState();
    private static readonly Func<ItemDisplay, int> s_SortOrder = static d => d.m_SortOrder;

    public IReadOnlyList<ItemDisplay> displays => m_Displays;

    protected override void ContainerChanged() => OnSelecetedItemContainer();

    public void OnSelecetedItemContainer()
    {
        var container = m_SelectedItemContainer?.value;
        // Without an opened nation m_ActiveContainer stays unchanged, so a later call with the
        // same container can still build the list.
        if (ReferenceEquals(container, m_ActiveContainer) || m_OpenedNation?.value == null)
            return;
        // Must switch before the channel is written below: RememberSelection stores into
        // m_ActiveSelector, and would otherwise overwrite the previous container's remembered
        // selection.
        m_ActiveSelector = container != null ? CollectionOf(container) : null;
        m_ActiveContainer = container;
        foreach (var display in m_Displays)
            display.ClearData();
        m_Displays.Clear();
        m_ItemPool.FreeAll();
        if (container == null)
            return;

        int count = container.length;
        m_ItemPool.ReserveObjects(count);
        int nation = m_OpenedNation.value.m_Value.value;
        for (int k = 0; k < count; k++)
        {
            var obj = m_ItemPool.GetEntry(k);
            var meta = container[k];
            var display = obj.GetComponent<ItemDisplay>();
            if (display == null || meta == null)
            {
                Log.Error($"ItemContainerDisplay::OnSelecetedItemContainer entry {k} of {container.name} has {(meta == null ? "no item" : "a tile without an ItemDisplay")}", this);
                obj.SetActive(false);
                continue;
            }
            m_Displays.Add(display);
            // The tile keeps its container index even when entries are skipped: with item 1 of 3
            // null, the two tiles get indexes 0 and 2.
            display.SetIndexes(k, nation);
            display.SetSelectorData(m_ActiveSelector![meta.name], m_EquippedEvent!);
            display.SetDisplay(meta, StateOf(meta, nameof(ItemContainerDisplay)));
        }
        m_EquippedEvent!.value = m_ActiveSelector!.selected!;
        Sort();
    }

    public void SelectedEvent() => RememberSelection();

    public override void Sort()
    {
        ItemOrder.Sort(m_Displays, s_State, s_SortOrder);
        ItemOrder.PlaceSiblings(m_Displays);
        if (!m_HideUnowned)
            return;
        bool anyShown = false;
        foreach (var display in m_Displays)
        {
            bool owned = display.CheckState(Fennick.Configs.Items.EItemState.Bought);
            display.sceneObject.SetActive(owned);
            anyShown |= owned;
        }
        // An empty list leaves anyShown false, so the notice shows then too.
        m_NoEquipment?.SetActive(!anyShown);
    }
}
