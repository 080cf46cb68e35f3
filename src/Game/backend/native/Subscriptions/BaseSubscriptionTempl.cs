namespace Varnex.Subscriptions;

/// <summary>A channel factory whose instances are the game's own class.</summary>
public class BaseSubscriptionTempl<T> : BaseSubscription where T : ISubscriptionInstance
{
    private readonly Func<string?, T> m_factory;

    public BaseSubscriptionTempl(string? channel, Func<string?, T> factory) : base(channel)
    {
        ArgumentNullException.ThrowIfNull(factory);
        m_factory = factory;
    }

    /// <summary>A new instance on the channel as the library reports it.</summary>
    public T Create() => m_factory(GetChannel());
}
