using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.UI.MainMenu;
using Fennick.VarnexData;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>What both price buttons share: the balance and look of a currency, and the no-funds popup.</summary>
internal static class PriceLook
{
    public static LongEvent? Balance(LongSOEventContainer? currencies, ECurrencyType currency)
    {
        int index = (int)currency;
        if (currencies == null || index < 0 || index >= currencies.length)
            return null;
        return currencies[index];
    }

    public static CostDisplaySettings? Settings(CostDisplaySettingsContainer? container, ECurrencyType currency)
    {
        int index = (int)currency;
        if (container == null || index < 0 || index >= container.length)
            return null;
        return container[index];
    }

    /// <summary>The no-funds popup goes in front of every popup already waiting and is asked for at once.</summary>
    public static void RequestNoFundsPopup(PopupDataList? queue, SOEvent? showNow, ECurrencyType currency)
    {
        if (queue == null)
            Log.Error($"PriceLook::RequestNoFundsPopup no popup queue for the missing {currency}");
        else
            queue.PushFront(new NoFundsData(string.Empty, currency));
        showNow?.Raise();
    }
}
