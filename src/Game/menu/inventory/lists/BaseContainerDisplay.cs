/*
 * Rebuilds a list of pooled tiles whenever a different container is selected. The old tiles are
 * detached and freed first, then the flag for having items is published, and a container with
 * items gets its selector collection, its tiles, their data and finally their order. Tiles and
 * container items are paired by index until the sort, so the steps cannot be swapped freely.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The list of tiles derived from <see cref="BaseItemDisplay"/> (the bot roles): the container chosen in a channel,
/// one pooled tile per item, a flag telling whether the container has items. Its pool and scroll view are on its own
/// object. The three virtual steps let a list choose its order, the containers it takes and how a tile is prepared.
/// </summary>
public class BaseContainerDisplay : ItemListBase
{
    [SerializeField] protected BoolEvent? m_HasItems;

    /// <summary>
    /// In container order while the tiles are being set up, in display order after Sort.
    /// </summary>
    [NonSerialized] protected List<BaseItemDisplay> m_Displays = new();
    [NonSerialized] protected SceneObjectPool? m_ItemPool;
    [NonSerialized] protected ScrollRect? m_ScrollRect;

    private static readonly Func<BaseItemDisplay, int> s_State = static d => d.GetItemState();
    private static readonly Func<BaseItemDisplay, int> s_SortOrder = static d => d.sortOrder;

    public IReadOnlyList<BaseItemDisplay> displays => m_Displays;

    protected override void Awake()
    {
        base.Awake();
        m_ItemPool = GetComponent<SceneObjectPool>();
        m_ScrollRect = GetComponent<ScrollRect>();
    }

    protected override void ContainerChanged() => OnSelectedItemContainer();

    public void OnSelectedItemContainer()
    {
        var container = m_SelectedItemContainer?.value;
        if (!CanHandleNewSelectedContainer(container))
            return;
        m_ActiveContainer = container;
        // Runs for an empty or null container too, so the previous container's tiles do not stay
        // behind.
        FreeItemPool();
        bool valid = container != null && container.length > 0;
        if (m_HasItems != null)
            m_HasItems.value = valid;
        if (valid)
            OnValidSelectedItemContainer();
    }

    public void OnSelectedEvent() => RememberSelection();

    public override void Sort()
    {
        // The list is replaced by the ordered one, so from here a position in it no longer matches
        // the container's index.
        m_Displays = OrderFunction(m_Displays);
        ItemOrder.PlaceSiblings(m_Displays);
    }

    public void OnValidSelectedItemContainer()
    {
        SetActiveSelectorColection();
        if (!CreateDisplays())
            return;
        // Must run before Sort, while tile k still belongs to item k. It also needs the selector
        // collection set above, since each tile looks up its selector there.
        for (int k = 0; k < m_Displays.Count; k++)
            InitializeDisplay(m_Displays[k], k, m_ActiveContainer![k]);
        m_EquippedEvent!.value = m_ActiveSelector!.selected!;
        // 1 is the top of the scroll range, so a new container starts at its first row.
        if (m_ScrollRect != null)
            m_ScrollRect.verticalNormalizedPosition = 1f;
        Sort();
    }

    public void SetActiveSelectorColection() => m_ActiveSelector = CollectionOf(m_ActiveContainer!);

    /// <summary>One tile per item, in container order; false (logged, no tiles) when the content cannot make them.</summary>
    public bool CreateDisplays()
    {
        if (m_ItemPool == null)
        {
            Log.Error($"BaseContainerDisplay::CreateDisplays {name} has no SceneObjectPool on its object", this);
            return false;
        }
        int count = m_ActiveContainer!.length;
        m_ItemPool.ReserveObjects(count);
        for (int k = 0; k < count; k++)
        {
            var display = m_ItemPool.GetEntry(k).GetComponent<BaseItemDisplay>();
            if (display == null || m_ActiveContainer[k] == null)
            {
                // Tiles added before the bad entry are given back as well, so the list is either
                // complete or empty.
                Log.Error($"BaseContainerDisplay::CreateDisplays entry {k} of {m_ActiveContainer.name} has {(display == null ? "a tile without a BaseItemDisplay" : "no item")}", this);
                FreeItemPool();
                return false;
            }
            m_Displays.Add(display);
        }
        return true;
    }

    public void FreeItemPool()
    {
        // Detached before the pool takes them back, so a free tile keeps no selector or equipped
        // channel of the old container.
        foreach (var display in m_Displays)
            display.SetSelectorData(null, null);
        m_ItemPool?.FreeAll();
        m_Displays.Clear();
    }

    protected virtual List<BaseItemDisplay> OrderFunction(List<BaseItemDisplay> displays)
    {
        // Sorts a copy and leaves the argument untouched; an override must return the list to
        // show, because Sort stores the result.
        var ordered = new List<BaseItemDisplay>(displays);
        ItemOrder.Sort(ordered, s_State, s_SortOrder);
        return ordered;
    }

    /// <summary>
    /// Compared by reference, so a repeated notification for the container already shown does not
    /// rebuild the tiles.
    /// </summary>
    protected virtual bool CanHandleNewSelectedContainer(MetaObjectContainer? container) => !ReferenceEquals(container, m_ActiveContainer);

    protected virtual void InitializeDisplay(BaseItemDisplay display, int index, MetaObject meta)
    {
        display.SetItemIndex(index);
        // The selector is found by the item's name, not by its index.
        display.SetSelectorData(m_ActiveSelector![meta.name], m_EquippedEvent);
        display.SetDisplay(meta, StateOf(meta, nameof(BaseContainerDisplay)));
    }
}
