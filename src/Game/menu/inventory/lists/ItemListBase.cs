using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// What the inventory lists share: the container channel they follow, the item states they read, the private
/// selection channel of their tiles' selectors and the remembered selection of every container shown.
/// </summary>
public abstract class ItemListBase : SceneComponent
{
    [SerializeField] protected MetaObjectContainerEvent m_SelectedItemContainer;
    [SerializeField] protected ItemStateContainer m_StateSave;

    [NonSerialized] protected MetaObjectContainer? m_ActiveContainer;
    [NonSerialized] protected readonly Dictionary<MetaObjectContainer, SelectorCollection> m_SelectorsDictionary = new(ReferenceEqualityComparer.Instance);
    [NonSerialized] protected CustomConfigAssetEvent? m_EquippedEvent;
    [NonSerialized] protected SelectorCollection? m_ActiveSelector;
    [NonSerialized] private readonly MissingStates m_MissingStates = new();
    [NonSerialized] private Action? m_OnContainer;
    [NonSerialized] private Action? m_OnSelected;

    public CustomConfigAssetEvent? selectionEvent => m_EquippedEvent;

    protected override void Awake() => m_EquippedEvent = ConfigAsset.Create<CustomConfigAssetEvent>(name + "Selection");

    protected override void OnEnable()
    {
        m_SelectedItemContainer?.Register(m_OnContainer ??= ContainerChanged);
        m_EquippedEvent!.Register(m_OnSelected ??= RememberSelection);
        ContainerChanged();
        RememberSelection();
        Sort();
    }

    protected override void OnDisable()
    {
        if (m_OnContainer != null)
            m_SelectedItemContainer?.Unregister(m_OnContainer);
        if (m_OnSelected != null)
            m_EquippedEvent?.Unregister(m_OnSelected);
    }

    /// <summary>The handler of the container channel.</summary>
    protected abstract void ContainerChanged();

    public abstract void Sort();

    /// <summary>The handler of the selection channel: a selection is kept for the container shown.</summary>
    protected void RememberSelection()
    {
        if (m_ActiveSelector != null)
            m_ActiveSelector.selected = m_EquippedEvent?.value as ItemSelector;
    }

    /// <summary>The selection identities of a container, made the first time it is shown and kept for the list's life.</summary>
    protected SelectorCollection CollectionOf(MetaObjectContainer container)
    {
        if (!m_SelectorsDictionary.TryGetValue(container, out var collection))
        {
            collection = new SelectorCollection(container);
            m_SelectorsDictionary.Add(container, collection);
        }
        return collection;
    }

    protected ItemState? StateOf(MetaObject meta, string owner) => m_MissingStates.Get(m_StateSave, meta.name, owner, this);
}
