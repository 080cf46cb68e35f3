using Engine;
using Fennick.Configs;
using Fennick.Configs.Items;
using Fennick.UI.Elements;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The tile of a <see cref="BaseContainerDisplay"/> list: it follows one item state and hands the drawing of the
/// item's texts and icon to the visuals component on its object.
/// </summary>
public abstract class BaseItemDisplay : SceneComponent
{
    [NonSerialized] protected ItemState? m_State;
    [NonSerialized] protected Selector[] m_Selectors = Array.Empty<Selector>();
    [NonSerialized] protected BaseItemMetaVisuals? m_Visuals;
    [NonSerialized] protected int m_SortOrder;
    [NonSerialized] protected int m_ItemIndex = -1;
    [NonSerialized] private bool m_Registered;
    [NonSerialized] private Action? m_Recheck;

    public int sortOrder => m_SortOrder;

    public int itemIndex => m_ItemIndex;

    public ItemState? state => m_State;

    private Action recheck => m_Recheck ??= RecheckState;

    protected override void Awake()
    {
        m_Selectors = GetComponentsInChildren<Selector>(true);
        m_Visuals = GetComponent<BaseItemMetaVisuals>();
    }

    protected override void OnEnable()
    {
        Observe(true);
        if (m_State != null)
            RecheckState(m_State);
    }

    protected override void OnDisable() => Observe(false);

    protected override void OnDestroy() => Observe(false);

    private void Observe(bool observe)
    {
        if (m_State == null || observe == m_Registered)
            return;
        if (observe)
            m_State.Register(recheck, nameof(BaseItemDisplay));
        else
            m_State.Unregister(recheck, nameof(BaseItemDisplay));
        m_Registered = observe;
    }

    public void SetSelectorData(CustomConfigAsset? id, CustomConfigAssetEvent? selectorEvent) => TileParts.BindSelectors(m_Selectors, id, selectorEvent);

    public void SetDisplay(MetaObject meta, ItemState? state)
    {
        SetState(state);
        SetDisplay(meta);
        m_Visuals?.SetVisual(meta);
        if (m_State != null)
            RecheckState(m_State);
    }

    /// <summary>Swaps the observed state; the tile listens to it only while active and enabled.</summary>
    public void SetState(ItemState? state)
    {
        Observe(false);
        m_State = state;
        if (isActiveAndEnabled)
            Observe(true);
    }

    /// <summary>The flag set as one integer, the list's ordering key; 0 (locked) without a state.</summary>
    public int GetItemState() => m_State == null ? 0 : (int)m_State.GetState();

    public void SetItemIndex(int index) => m_ItemIndex = index;

    public void RecheckState()
    {
        if (m_State != null)
            RecheckState(m_State);
    }

    protected abstract void RecheckState(ItemState state);

    protected abstract void SetDisplay(MetaObject meta);
}
