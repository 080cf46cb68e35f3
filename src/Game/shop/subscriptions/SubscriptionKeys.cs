using System.Globalization;
using Fennick.Configs;
using Fennick.VarnexData;

namespace Fennick.Subscriptions;

/// <summary>The shared reads of the subscription records and their configuration.</summary>
public static class SubscriptionKeys
{
    public static string Of(ESpecialSubscriptionType type) => ((int)type).ToString(CultureInfo.InvariantCulture);

    /// <summary>Time left, signed: an expiry already passed is negative, never a huge unsigned span.</summary>
    public static long TimeLeft(SimpleSubscription record, long now) => unchecked((long)record.expire) - now;

    public static bool Expired(SimpleSubscription record, long now) => TimeLeft(record, now) <= 0;

    public static long ReadLong(BaseMetaData? meta, EnumValue? key)
        => meta != null && key != null && meta.Get(key) is LongValue value ? value.value : 0;

    public static ulong Expiry(long now, long duration) => unchecked((ulong)(now + duration));
}
