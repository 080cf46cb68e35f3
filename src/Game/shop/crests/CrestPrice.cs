using Fennick.Configs;
using Fennick.UI.Elements;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>A crest's shown price from its meta data: diamonds when it has a diamond price, else gold (0 gold when free).</summary>
public static class CrestPrice
{
    public static void Show(BuyableDisplay? buy, MetaObject crest, EnumValue? goldEnum, EnumValue? diamondEnum)
    {
        long gold = Read(crest, goldEnum);
        long diamond = Read(crest, diamondEnum);
        buy?.SetCurrencyAndCost(gold, diamond, ECurrencyType.Gold);
    }

    private static long Read(MetaObject crest, EnumValue? key)
        => key == null ? 0 : crest.Get(key) switch
        {
            LongValue l => l.value,
            IntValue i => i.value,
            _ => 0,
        };
}
