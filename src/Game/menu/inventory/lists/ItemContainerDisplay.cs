using Engine;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The list of one equipment container for the opened nation: one pooled tile per item, ordered by state then sort
/// order, optionally only the bought ones. The tiles' selectors share a private selection channel, and the last
/// selection of every container shown is remembered.
/// </summary>
public class ItemContainerDisplay : SceneComponent
{
    [SerializeField] private MetaObjectContainerEvent m_SelectedItemContainer;
    [SerializeField] private ItemStateContainer m_StateSave;
    [SerializeField] private EnumValueVariableEvent m_OpenedNation;
    [SerializeField] private SceneObject? m_NoEquipment;
    [SerializeField] private bool m_HideUnowned;
    [SerializeField] private SceneObjectPool m_ItemPool;

    [NonSerialized] private MetaObjectContainer? m_ActiveContainer;
    [NonSerialized] private readonly List<ItemDisplay> m_Displays = new();
    [NonSerialized] private readonly Dictionary<MetaObjectContainer, SelectorCollection> m_SelectorsDictionary = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] private CustomConfigAssetEvent? m_EquippedEvent;
    [NonSerialized] private SelectorCollection? m_ActiveSelector;
    [NonSerialized] private readonly MissingStates m_MissingStates = new();
    [NonSerialized] private Action? m_OnContainer;
    [NonSerialized] private Action? m_OnSelected;

    private static readonly Func<ItemDisplay, int> s_State = static d => d.GetState();
    private static readonly Func<ItemDisplay, int> s_SortOrder = static d => d.m_SortOrder;

    public IReadOnlyList<ItemDisplay> displays => m_Displays;

    public CustomConfigAssetEvent? selectionEvent => m_EquippedEvent;

    protected override void Awake() => m_EquippedEvent = ConfigAsset.Create<CustomConfigAssetEvent>(name + "Selection");

    protected override void OnEnable()
    {
        m_SelectedItemContainer?.Register(m_OnContainer ??= OnSelecetedItemContainer);
        m_EquippedEvent!.Register(m_OnSelected ??= SelectedEvent);
        OnSelecetedItemContainer();
        SelectedEvent();
        Sort();
    }

    protected override void OnDisable()
    {
        if (m_OnContainer != null)
            m_SelectedItemContainer?.Unregister(m_OnContainer);
        if (m_OnSelected != null)
            m_EquippedEvent?.Unregister(m_OnSelected);
    }

    public void OnSelecetedItemContainer()
    {
        var container = m_SelectedItemContainer?.value;
        if (ReferenceEquals(container, m_ActiveContainer) || m_OpenedNation?.value == null)
            return;
        m_ActiveSelector = null;
        if (container != null)
        {
            if (!m_SelectorsDictionary.TryGetValue(container, out var collection))
            {
                collection = new SelectorCollection(container);
                m_SelectorsDictionary.Add(container, collection);
            }
            m_ActiveSelector = collection;
        }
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
            display.SetIndexes(k, nation);
            display.SetSelectorData(m_ActiveSelector![meta.name], m_EquippedEvent!);
            display.SetDisplay(meta, m_MissingStates.Get(m_StateSave, meta.name, nameof(ItemContainerDisplay), this));
        }
        m_EquippedEvent!.value = m_ActiveSelector!.selected!;
        Sort();
    }

    public void SelectedEvent()
    {
        if (m_ActiveSelector != null)
            m_ActiveSelector.selected = m_EquippedEvent?.value as ItemSelector;
    }

    public void Sort()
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
        m_NoEquipment?.SetActive(!anyShown);
    }
}
