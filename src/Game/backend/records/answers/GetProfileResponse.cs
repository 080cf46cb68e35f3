using Fennick.Utils;

namespace Fennick.VarnexData;

/// <summary>A player's equipment profile: one stat row per item, bot rows, consumables, bonuses and currency rules.</summary>
public partial class GetProfileResponse
{
    /// <summary>One row per item, indexed by <see cref="EStatIndexes"/>.</summary>
    public float[][]? stats;
    public float[][][]? bots;
    public ConsumablesData? cnsmbl;
    public BonusMapBonuses? mapBonuses;
    public CurrencyData? currency;
    public string? nick = " ";
    public string? squad;
    public int crest = Common.UNKNOWN_ITEM;
    public int srvlBest;

    /// <summary>The id of the first camouflage of the consumables, or no item.</summary>
    public int ParseCamoId()
    {
        if (cnsmbl?.camo != null)
        {
            foreach (int id in cnsmbl.camo.Keys)
            {
                return id;
            }
        }
        return Common.UNKNOWN_ITEM;
    }
}
