using Engine;
using Fennick.Configs.Containers;
using Fennick.UI.Elements;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.MainMenu;

/// <summary>
/// A purchase preview of the item named in an id channel: what it shows and how it is bought depends on the kind.
/// A buy spends through the price button, changes the item's state at once and sends its command without waiting.
/// </summary>
public abstract class BaseItemPreview : SceneComponent
{
    [SerializeField] protected StringEvent? m_ItemId;
    [SerializeField] protected ItemStateContainer? m_ItemStateContainer;
    [SerializeField] protected BuyableDisplay? m_BuyableDisplay;

    [NonSerialized] protected string m_Current = string.Empty;
    [NonSerialized] protected ItemState? m_ItemState;
    [NonSerialized] private Action? m_OnItem;

    public string current => m_Current;

    public BuyableDisplay? buyButton => m_BuyableDisplay;

    protected override void OnEnable()
    {
        m_ItemId?.Register(m_OnItem ??= OnItemChange);
        OnItemChange();
    }

    protected override void OnDisable()
    {
        if (m_OnItem != null)
            m_ItemId?.Unregister(m_OnItem);
    }

    public void OnItemChange()
    {
        var id = m_ItemId?.value;
        if (string.IsNullOrEmpty(id) || string.Equals(id, m_Current, StringComparison.Ordinal))
            return;
        m_Current = id;
        m_ItemState = m_ItemStateContainer?.Get(id);
        SetItemId(id);
        // the availability is read here only: a buy hides the button itself
        SetAvailable(m_ItemState);
    }

    public void TryBuy()
    {
        if (m_ItemState == null || m_BuyableDisplay == null || !m_BuyableDisplay.TryBuy())
            return;
        RemoveNewState();
        int change = m_ItemState.SetPurchaseState((int)EPurchaseState.Purchased);
        SendCommand(change);
        // the bought item is no longer for sale: a second click must not pay again
        SetAvailable(m_ItemState);
    }

    public void RemoveNewState()
    {
        if (m_ItemState == null || !m_ItemState.CheckFlag(EItemState.New))
            return;
        var type = GetItemType();
        int change = m_ItemState.SetPurchaseState((int)EPurchaseState.Unlocked);
        VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(type, m_Current), new VarnexRemoveNewState.Delta(null, type, m_Current, change));
    }

    public abstract EItemType GetItemType();

    public abstract void SetAvailable(ItemState? state);

    public abstract void SetItemId(string id);

    public virtual void SendCommand(int stateChange)
    {
        var type = GetItemType();
        var (currency, cost) = m_BuyableDisplay!.GetCost();
        VarnexPurchase.Send(new VarnexPurchase.RequestData(type, m_Current),
            new VarnexPurchase.Delta(Tuple.Create(currency, cost), type, m_Current, stateChange));
    }

    /// <summary>The buy button for an item on sale, the locked mark otherwise.</summary>
    protected void ShowBuyOrLocked(bool buyable, SceneObject? locked)
    {
        if (m_BuyableDisplay != null)
            TileParts.SetShown(m_BuyableDisplay.sceneObject, buyable);
        TileParts.SetShown(locked, !buyable);
    }
}
