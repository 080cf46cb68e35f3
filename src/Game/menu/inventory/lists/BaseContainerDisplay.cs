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
public class BaseContainerDisplay : SceneComponent
{
    [SerializeField] protected MetaObjectContainerEvent m_SelectedItemContainer;
    [SerializeField] protected ItemStateContainer m_StateSave;
    [SerializeField] protected BoolEvent? m_HasItems;

    [NonSerialized] protected MetaObjectContainer? m_ActiveContainer;
    [NonSerialized] protected List<BaseItemDisplay> m_Displays = new();
    [NonSerialized] protected readonly Dictionary<MetaObjectContainer, SelectorCollection> m_SelectorsDictionary = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] protected CustomConfigAssetEvent? m_EquippedEvent;
    [NonSerialized] protected SelectorCollection? m_ActiveSelector;
    [NonSerialized] protected SceneObjectPool? m_ItemPool;
    [NonSerialized] protected ScrollRect? m_ScrollRect;
    [NonSerialized] private readonly MissingStates m_MissingStates = new();
    [NonSerialized] private Action? m_OnContainer;
    [NonSerialized] private Action? m_OnSelected;

    private static readonly Func<BaseItemDisplay, int> s_State = static d => d.GetItemState();
    private static readonly Func<BaseItemDisplay, int> s_SortOrder = static d => d.sortOrder;

    public IReadOnlyList<BaseItemDisplay> displays => m_Displays;

    public CustomConfigAssetEvent? selectionEvent => m_EquippedEvent;

    protected override void Awake()
    {
        m_EquippedEvent = ConfigAsset.Create<CustomConfigAssetEvent>(name + "Selection");
        m_ItemPool = GetComponent<SceneObjectPool>();
        m_ScrollRect = GetComponent<ScrollRect>();
    }

    protected override void OnEnable()
    {
        m_SelectedItemContainer?.Register(m_OnContainer ??= OnSelectedItemContainer);
        m_EquippedEvent!.Register(m_OnSelected ??= OnSelectedEvent);
        OnSelectedItemContainer();
        OnSelectedEvent();
        Sort();
    }

    protected override void OnDisable()
    {
        if (m_OnContainer != null)
            m_SelectedItemContainer?.Unregister(m_OnContainer);
        if (m_OnSelected != null)
            m_EquippedEvent?.Unregister(m_OnSelected);
    }

    public void OnSelectedItemContainer()
    {
        var container = m_SelectedItemContainer?.value;
        if (!CanHandleNewSelectedContainer(container))
            return;
        m_ActiveContainer = container;
        FreeItemPool();
        bool valid = container != null && container.length > 0;
        if (m_HasItems != null)
            m_HasItems.value = valid;
        if (valid)
            OnValidSelectedItemContainer();
    }

    public void OnSelectedEvent()
    {
        if (m_ActiveSelector != null)
            m_ActiveSelector.selected = m_EquippedEvent?.value as ItemSelector;
    }

    public void Sort()
    {
        m_Displays = OrderFunction(m_Displays);
        ItemOrder.PlaceSiblings(m_Displays);
    }

    public void OnValidSelectedItemContainer()
    {
        SetActiveSelectorColection();
        if (!CreateDisplays())
            return;
        for (int k = 0; k < m_Displays.Count; k++)
            InitializeDisplay(m_Displays[k], k, m_ActiveContainer![k]);
        m_EquippedEvent!.value = m_ActiveSelector!.selected!;
        if (m_ScrollRect != null)
            m_ScrollRect.verticalNormalizedPosition = 1f;
        Sort();
    }

    public void SetActiveSelectorColection()
    {
        if (!m_SelectorsDictionary.TryGetValue(m_ActiveContainer!, out var collection))
        {
            collection = new SelectorCollection(m_ActiveContainer!);
            m_SelectorsDictionary.Add(m_ActiveContainer!, collection);
        }
        m_ActiveSelector = collection;
    }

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
        foreach (var display in m_Displays)
            display.SetSelectorData(null, null);
        m_ItemPool?.FreeAll();
        m_Displays.Clear();
    }

    protected virtual List<BaseItemDisplay> OrderFunction(List<BaseItemDisplay> displays)
    {
        var ordered = new List<BaseItemDisplay>(displays);
        ItemOrder.Sort(ordered, s_State, s_SortOrder);
        return ordered;
    }

    protected virtual bool CanHandleNewSelectedContainer(MetaObjectContainer? container) => !ReferenceEquals(container, m_ActiveContainer);

    protected virtual void InitializeDisplay(BaseItemDisplay display, int index, MetaObject meta)
    {
        display.SetItemIndex(index);
        display.SetSelectorData(m_ActiveSelector![meta.name], m_EquippedEvent);
        display.SetDisplay(meta, m_MissingStates.Get(m_StateSave, meta.name, nameof(BaseContainerDisplay), this));
    }
}
