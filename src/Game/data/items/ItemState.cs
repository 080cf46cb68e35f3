using Engine;
using Fennick.Events;

namespace Fennick.Configs.Items;

/// <summary>
/// The run-time state of one ownable item: the backend's purchase state and the flags derived from it,
/// plus the locally kept upgrading and equipped flags.
/// </summary>
[Serializable]
public class ItemState
{
    // indexed by EPurchaseState
    private static readonly EItemState[] m_ItemStatesForPurchaseStates =
    {
        EItemState.Nothing,
        EItemState.Available,
        EItemState.Bought,
        EItemState.Available | EItemState.New,
        EItemState.Bought | EItemState.New,
    };

    private const EItemState m_NonPurchaseState = EItemState.Upgrading | EItemState.Equipped;

    [NonSerialized] private Action[] m_StateDelegate = Array.Empty<Action>();
    [SerializeField] private int m_PurchaseState;
    [SerializeField] private string m_Key;
    [SerializeField] private EItemState m_State;

    // for the content loader, which fills the fields afterwards
    private ItemState() : this(string.Empty) { }

    public ItemState(string key)
    {
        m_Key = key;
        m_State = EItemState.Nothing;
    }

    public string key => m_Key;

    public int GetPurchaseState() => m_PurchaseState;

    public EItemState GetState() => m_State;

    /// <summary>
    /// Applies a purchase state and returns the step from the old one. A state outside the enumeration
    /// (for example from a damaged document) is logged and changes nothing.
    /// </summary>
    public int SetPurchaseState(int purchaseState)
    {
        if (purchaseState < 0 || purchaseState >= m_ItemStatesForPurchaseStates.Length)
        {
            Log.Error($"ItemState::SetPurchaseState invalid purchase state {purchaseState} for item {m_Key}");
            return 0;
        }
        int old = m_PurchaseState;
        m_PurchaseState = purchaseState;
        m_State = m_ItemStatesForPurchaseStates[purchaseState] | (m_State & m_NonPurchaseState);
        Notify();
        return purchaseState - old;
    }

    public void MoveState(int steps) => SetPurchaseState(m_PurchaseState + steps);

    public void SetFlag(EItemState mask, bool enable)
    {
        bool anySet = (m_State & mask) != 0;
        if (enable == anySet)
            return;
        m_State = enable ? m_State | mask : m_State & ~mask;
        Notify();
    }

    public void SetFlag(EItemState mask) => SetFlag(mask, true);

    public void ClearFlag(EItemState mask) => SetFlag(mask, false);

    public bool CheckFlag(EItemState mask) => (m_State & mask) != 0;

    public void SetState(EItemState flags)
    {
        if (flags == m_State)
            return;
        m_State = flags;
        Notify();
    }

    /// <param name="source">names the caller for diagnostics</param>
    public void Register(Action callback, string source) => m_StateDelegate = CallbackArray.Append(m_StateDelegate, callback);

    public void Unregister(Action callback, string source) => m_StateDelegate = CallbackArray.RemoveLast(m_StateDelegate, callback);

    private void Notify()
    {
        foreach (var callback in m_StateDelegate)
            callback();
    }
}
