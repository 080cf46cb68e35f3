using ActionType = Fennick.FlatBuffers.ActionType;

namespace Fennick.VarnexData;

/// <summary>The game configuration the backend hands out: match triggers, camouflage kinds, battle medals and live operations.</summary>
public class GetConfigResponse
{
    public Dictionary<ActionType, Dictionary<int, TriggerData>>? triggers;
    public Dictionary<int, CamoType>? camoType;
    public Dictionary<EBattleMedalTypes, BattleMedalConfig>? battleMedals;
    public ELiveOpType[]? liveops;

    public class TriggerData
    {
        public BoosterData[]? triggerBoosters;
        public int[]? modifierTypes;
    }

    public class BoosterData
    {
        public int type;
        public int affects;
        public float[]? power;
        public float[]? time;
        public int id;
    }

    public class CamoType
    {
        public ECamoType type;
        public ELocationType locType;
    }

    public class BattleMedalConfig
    {
        /// <summary>Events that earn one medal.</summary>
        public int goal;
        public float bonus;
    }
}
