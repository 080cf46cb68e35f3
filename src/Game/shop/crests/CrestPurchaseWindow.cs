/*
 * Shows the available crests of one tab and takes a crest out when it is bought. The selector's
 * value is turned into a tab index, and OnTabChange calls Initialize only when that index or the
 * number of available crests differs from the last build. CanSet and SetData decide per index
 * which crest gets an item, and SetData records each pair of object and crest. OnItemBought uses
 * those pairs to free the one object without a rebuild.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The tabbed crest shop: the crests still to buy whose tab type is the selected tab. A rebuild happens on enable, on a
/// tab change and when the crest lists come back with another count; a purchase takes only its own item out.
/// </summary>
public class CrestPurchaseWindow : PurchaseWindow
{
    [Serializable]
    public class CrestData
    {
        public SceneObject m_Obj;
        public MetaObject m_Meta;

        public CrestData(SceneObject obj, MetaObject meta)
        {
            m_Obj = obj;
            m_Meta = meta;
        }
    }

    [SerializeField] protected CustomConfigAssetEvent? m_SelectorEvent;
    [SerializeField] protected MetaObjectList? m_AvailableCrests;
    [SerializeField] protected BoolEvent? m_ReceivedCrests;
    [SerializeField] protected MetaObjectEvent? m_BoughtCrest;
    [SerializeField] protected EnumValue? m_TypeEnum;
    [SerializeField] protected EnumType? m_TabsLabels;
    [SerializeField] protected TabType[] m_Tabs = System.Array.Empty<TabType>();

    /// <summary>
    /// Position of the selected tab in m_Tabs, compared directly with a crest's type number; -1
    /// when no known tab is selected.
    /// </summary>
    [NonSerialized] public int m_Type = -1;
    /// <summary>
    /// Tab and count of the last build. Disabling does not reset them, so enabling again with the
    /// same tab and count keeps the items as they are.
    /// </summary>
    [NonSerialized] public int m_PreviousType = -1;
    [NonSerialized] public int m_PreviousCount = -1;
    [NonSerialized] public readonly List<CrestData> m_Items = new();
    [NonSerialized] private Action? m_OnBought;
    [NonSerialized] private Action? m_OnRecheckType;
    [NonSerialized] private Action? m_OnTabChange;

    public int rebuilds { get; private set; }

    // Built on enable, with the tab then selected.
    protected override void Awake()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        m_BoughtCrest?.Register(m_OnBought ??= OnItemBought);
        // RecheckType is registered ahead of OnTabChange because OnTabChange reads m_Type without
        // working it out.
        m_SelectorEvent?.Register(m_OnRecheckType ??= RecheckType);
        m_SelectorEvent?.Register(m_OnTabChange ??= OnTabChange);
        m_ReceivedCrests?.Register(m_OnTabChange!);
        // The tab may have been selected while this window was disabled and not listening, so the
        // index is read before the first OnTabChange.
        m_Type = GetTabType();
        OnTabChange();
    }

    protected override void OnDisable()
    {
        if (m_OnBought != null)
            m_BoughtCrest?.Unregister(m_OnBought);
        if (m_OnRecheckType != null)
            m_SelectorEvent?.Unregister(m_OnRecheckType);
        if (m_OnTabChange != null)
        {
            m_SelectorEvent?.Unregister(m_OnTabChange);
            m_ReceivedCrests?.Unregister(m_OnTabChange);
        }
    }

    public int GetTabType()
    {
        var selected = m_SelectorEvent?.value;
        // The order of m_Tabs has to match the type numbers in the crest data: the tab at position
        // 2 shows crests of type 2.
        return selected == null ? -1 : System.Array.IndexOf(m_Tabs, selected);
    }

    public void RecheckType() => m_Type = GetTabType();

    public bool ValidType() => m_Type >= 0;

    /// <summary>
    /// Counts the crests of all tabs; CanSet does the filtering by tab.
    /// </summary>
    public override int GetCount() => m_AvailableCrests?.count ?? 0;

    public override bool CanSet(int index)
        => m_TypeEnum != null && m_AvailableCrests?.Get(index)?.Get(m_TypeEnum) is IntValue type && type.value == m_Type;

    public override void SetData(SceneObject item, int index)
    {
        if (m_AvailableCrests?.Get(index) is not { } crest)
            return;
        // Keeps the link from crest to object that OnItemBought needs later.
        m_Items.Add(new CrestData(item, crest));
        item.GetComponent<PurchaseItem>()?.SetBase(crest);
    }

    public override void Clear()
    {
        base.Clear();
        // The pairs go together with the items, so a later purchase cannot match an object of an
        // earlier build.
        m_Items.Clear();
    }

    public virtual void OnTabChange()
    {
        if (m_Type < 0)
            return;
        int count = GetCount();
        // A list that comes back with the same count on the same tab is not rebuilt. A purchase
        // leaves m_PreviousCount alone, so after a build with 12 crests a list returning with 11
        // does rebuild.
        if (m_Type == m_PreviousType && count == m_PreviousCount)
            return;
        m_PreviousType = m_Type;
        m_PreviousCount = count;
        rebuilds++;
        Initialize();
    }

    public void OnItemBought()
    {
        var bought = m_BoughtCrest?.value;
        // Matches by instance, so the published crest must be the same object that SetData stored;
        // a crest not shown in this tab finds no entry and changes nothing.
        var entry = m_Items.Find(i => ReferenceEquals(i.m_Meta, bought));
        if (entry == null)
            return;
        m_Pool?.FreeObject(entry.m_Obj);
        // Freeing an object changes how many are laid out, so the columns are worked out again
        // afterwards.
        RecalculateCollumnCount();
    }
}
