using Engine;
using Fennick.Backend;
using Fennick.Utils;
using Fennick.VarnexData;

namespace Fennick;

/// <summary>
/// The currency change a command expects, under the backend's own keys. Only gold, diamond, pumpkins and snowmen
/// are compared: the three progression currencies travel with the change but are settled by the document resend.
/// </summary>
public class VarnexCostDelta : VarnexDelta
{
    /// <summary>The debug channel of the economy's cost lines.</summary>
    public const int CostLogChannel = 5;

    public long? gold;
    public long? diamond;
    public long? talentLvl;
    public long? traitPoint;
    public long? recon;
    public long? pmp;
    public long? smen;

    public VarnexCostDelta()
    {
    }

    public VarnexCostDelta(Tuple<ECurrencyType, long>? cost) => Add(cost, true);

    /// <summary>Stores the amount (negated when it is a price) in its currency's field, replacing what was there.</summary>
    public void Add(Tuple<ECurrencyType, long>? cost, bool negative)
    {
        if (cost == null)
        {
            return;
        }
        long amount = negative ? -cost.Item2 : cost.Item2;
        switch (cost.Item1)
        {
            case ECurrencyType.Gold: gold = amount; break;
            case ECurrencyType.Diamond: diamond = amount; break;
            case ECurrencyType.TraitPoint: traitPoint = amount; break;
            case ECurrencyType.TalentLvl: talentLvl = amount; break;
            case ECurrencyType.Recon: recon = amount; break;
            case ECurrencyType.Pumpkin: pmp = amount; break;
            case ECurrencyType.Snowmen: smen = amount; break;
            case ECurrencyType.Xp:
                Log.Write(LogLevel.Error, CostLogChannel, "Creating cost delta with uninitialized cost type: XP");
                break;
            default:
                Log.Write(LogLevel.Error, CostLogChannel, "Creating cost delta with uninitialized cost type:" + cost.Item1.ToString());
                break;
        }
    }

    public override bool Equal(VarnexDelta? data) => data is VarnexCostDelta other && CostEqual(other);

    /// <summary>The compared currencies, by the optional-value rule.</summary>
    protected bool CostEqual(VarnexCostDelta other)
        => Common.Equal(gold, other.gold)
            && Common.Equal(diamond, other.diamond)
            && Common.Equal(pmp, other.pmp)
            && Common.Equal(smen, other.smen);
}
