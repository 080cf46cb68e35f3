namespace Fennick.VarnexData;

/// <summary>A player's consumables per kind, keyed by consumable id.</summary>
public class ConsumablesData
{
    public Dictionary<int, Consumable>? ammo;
    public Dictionary<int, Consumable>? camo;
    public Dictionary<int, Consumable>? mre;
    public Dictionary<int, Consumable>? meds;

    /// <summary>Adds a consumable under its id, creating the map when needed; an id already present throws.</summary>
    public static void AddConsumable(ref Dictionary<int, Consumable>? map, int id, int tier, long cnt, long pcnt)
    {
        map ??= new Dictionary<int, Consumable>();
        map.Add(id, new Consumable { cnt = cnt, pcnt = pcnt, tier = tier });
    }

    public class Consumable
    {
        public long cnt;
        public long pcnt;
        public int tier;
        public int auto;
        public int goldCost;
        public int diamondCost;
    }
}
