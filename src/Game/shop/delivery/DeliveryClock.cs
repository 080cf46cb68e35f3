using System.Globalization;
using Fennick.Configs;
using Fennick.Configs.Containers;

namespace Fennick.UI.MainMenu;

/// <summary>The delivery's shown time and instant price, in whole numbers.</summary>
public static class DeliveryClock
{
    /// <summary>Hours, minutes and seconds of at least two digits each; days count into the hours.</summary>
    public static string Format(long millis)
    {
        long seconds = System.Math.Max(0, millis) / 1000;
        return string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}");
    }

    /// <summary>The instant price of the time left, rounded up: anything left costs at least one.</summary>
    public static long InstantPrice(long timeLeft, long deliveryTime, long fullCost)
    {
        if (timeLeft <= 0 || fullCost <= 0)
            return 0;
        if (deliveryTime <= 0 || timeLeft >= deliveryTime)
            return fullCost;
        var product = (Int128)timeLeft * fullCost;
        return (long)((product + deliveryTime - 1) / deliveryTime);
    }

    /// <summary>The entry of a delivery table by the record's id; none outside the table.</summary>
    public static MetaObject? Entry(MetaObjectContainer? container, int id)
        => container != null && id >= 0 && id < container.length ? container[id] : null;

    /// <summary>The delivery time (ms) of the record's type; 0 when the type or its value is missing.</summary>
    public static long DeliveryTime(MetaObjectContainer? types, int id, EnumValue key) => Entry(types, id)?.Get(key) is LongValue time ? time.value : 0;
}
