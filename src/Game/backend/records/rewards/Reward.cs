/*
 * Records what a reward gave the player and lets further currency amounts be added to it.
 * AddReward picks the field for the currency, and AddToCurrency changes that field by reference.
 * Null means the currency was not part of the reward, which differs from a granted 0.
 */
using System.Globalization;

namespace Fennick.VarnexData;

/// <summary>What a reward actually applied to the player.</summary>
public class Reward
{
    public AppliedReward? apply;
    public string? talentType;
    /// <summary>
    /// Stays -1 when the JSON has no phrase, so 0 remains a value of its own.
    /// </summary>
    public int phrase = -1;

    public class AppliedReward
    {
        public const string s_UnhandledCurrency = "{0}::{1} received currency is not handled by client:{2} count:{3}";

        public long? traitPoint;
        public long? talentLvl;
        public long? gold;
        public long? diamond;
        public long? pmp;
        public long? smen;
        public LootBoxes? box;
        public Dictionary<string, int>? medal;
        public Rank? rank;

        public void AddReward(ECurrencyType type, long amount)
        {
            switch (type)
            {
                case ECurrencyType.Gold: AddToCurrency(ref gold, amount); break;
                case ECurrencyType.Diamond: AddToCurrency(ref diamond, amount); break;
                case ECurrencyType.TraitPoint: AddToCurrency(ref traitPoint, amount); break;
                case ECurrencyType.TalentLvl: AddToCurrency(ref talentLvl, amount); break;
                case ECurrencyType.Pumpkin: AddToCurrency(ref pmp, amount); break;
                case ECurrencyType.Snowmen: AddToCurrency(ref smen, amount); break;
                // Accepted without a warning, but the amount is dropped: this class has no recon
                // field.
                case ECurrencyType.Recon: break;
                default:
                    // Xp and undefined numbers end here; the amount is only logged, not stored.
                    Engine.Log.Warning(string.Format(CultureInfo.InvariantCulture, s_UnhandledCurrency, nameof(Reward), nameof(AddReward), type, amount));
                    break;
            }
        }

        public static void AddToCurrency(ref long? field, long amount)
        {
            // Null counts as 0: adding 50 to null gives 50, and adding 20 more gives 70. Adding 0
            // to null still makes the field present.
            field = (field ?? 0) + amount;
        }
    }
}
