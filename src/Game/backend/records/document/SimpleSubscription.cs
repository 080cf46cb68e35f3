using Newtonsoft.Json;

namespace Fennick.VarnexData;

/// <summary>A store subscription: its expiry and whether it renews, with listeners of the renewal flag.</summary>
public class SimpleSubscription
{
    /// <summary>Expiry, ms since the Unix epoch.</summary>
    public ulong expire;
    /// <summary>The subscription renews.</summary>
    public bool on;

    private Action<bool>? m_OnRenewChange;

    [JsonIgnore]
    public bool renew
    {
        get => on;
        set
        {
            on = value;
            Raise();
        }
    }

    public void Register(Action<bool> callback) => m_OnRenewChange += callback;

    // Delegate removal takes the last matching registration.
    public void Unregister(Action<bool> callback) => m_OnRenewChange -= callback;

    public void Raise() => m_OnRenewChange?.Invoke(on);
}
