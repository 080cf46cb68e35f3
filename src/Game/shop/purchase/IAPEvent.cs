using Engine;
using Fennick.Events;

namespace Fennick.Configs.IAP;

/// <summary>A purchase event: the last transaction, stored before the callbacks run so they read it.</summary>
public class IAPEvent : ConfigAsset
{
    [NonSerialized] private Action[] m_Callback = System.Array.Empty<Action>();
    [NonSerialized] private IAPTransaction? m_Transaction;

    public IAPTransaction? transaction => m_Transaction;

    public void Register(Action callback) => m_Callback = CallbackArray.Append(m_Callback, callback);

    public void Unregister(Action callback) => m_Callback = CallbackArray.RemoveLast(m_Callback, callback);

    public void SetValues(IAPTransaction transaction)
    {
        m_Transaction = transaction;
        var callbacks = m_Callback;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i]();
    }

    /// <summary>A purchase attempt: a new transaction with no status yet.</summary>
    public void SetValues(string productId, string orderId, string receipt) => SetValues(new IAPTransaction(productId, orderId, receipt));
}
