/*
 * Converts the match rewards between their FlatBuffers record and a struct held in memory.
 * Deserialize replaces the whole struct, keeping the old kills array if its contents are
 * unchanged, and then sets the received flag. Readers reach the stored struct by reference through
 * data, and Serialize writes that same struct to a builder. Old rewards stay readable until the
 * next record arrives or Reset is called on them.
 */
using Engine;
using Google.FlatBuffers;
using FB = Fennick.FlatBuffers;

namespace Fennick.DataTransfer;

/// <summary>The player's rewards of the match, kept for the results screens; raises its received flag on arrival.</summary>
public class MatchRewardsData : ConfigAsset
{
    /// <summary>
    /// Assigning this struct copies the numbers, but the copies share one kills array, so writing
    /// to an element would show in each of them.
    /// </summary>
    public struct SRewardsData
    {
        public int gold;
        public int diamond;
        public int xp;
        public int bonusXp;
        public int enemiesInjured;
        public int friendHits;
        public int medalBonusXp;
        public int medalBonusGold;
        public int medalBonusDiamond;
        public int locationBonusXp;
        public int locationBonusGold;
        public int locationBonusDiamond;
        public int botKills;
        public bool winner;

        /// <summary>Kills per <see cref="FB.SpecialObjectType"/>, or none.</summary>
        public int[]? specialObjectKills;

        /// <summary>Experience without the medal and location bonuses.</summary>
        public readonly int totalXp => xp + bonusXp;

        /// <summary>
        /// Also drops the kills array, so later counts read as 0 until a new record is stored.
        /// </summary>
        public void Reset() => this = default;

        /// <summary>
        /// The type's numeric value is the array index. A missing array, a negative value or one
        /// past the end gives 0, so a shorter array from the server does not throw.
        /// </summary>
        public readonly int GetSpecialObjectKillCount(FB.SpecialObjectType type)
        {
            int index = (sbyte)type;
            return specialObjectKills != null && index >= 0 && index < specialObjectKills.Length ? specialObjectKills[index] : 0;
        }
    }

    [NonSerialized]
    private SRewardsData m_Rewards;

    [SerializeField]
    private SOEvents.BoolEvent m_Received;

    /// <summary>
    /// Returned by reference: changes made through it reach the stored rewards, while assigning it
    /// to a plain local takes a snapshot.
    /// </summary>
    public ref SRewardsData data => ref m_Rewards;

    /// <summary>Raised true when a record arrives; whoever starts a new match sets it back to false.</summary>
    public SOEvents.BoolEvent? received => m_Received;

    public void Deserialize(FB.MatchRewards receivedRewards)
    {
        // The right side is built completely before the assignment, so SameKills still sees the
        // previous record's array here.
        m_Rewards = new SRewardsData
        {
            gold = receivedRewards.BaseGold,
            diamond = receivedRewards.BaseDiamond,
            xp = receivedRewards.BaseXp,
            bonusXp = receivedRewards.BonusXp,
            enemiesInjured = receivedRewards.EnemiesInjured,
            friendHits = receivedRewards.FriendHits,
            medalBonusXp = receivedRewards.MedalBonusXp,
            medalBonusGold = receivedRewards.MedalBonusGold,
            medalBonusDiamond = receivedRewards.MedalBonusDiamond,
            locationBonusXp = receivedRewards.LocationBonusXp,
            locationBonusGold = receivedRewards.LocationBonusGold,
            locationBonusDiamond = receivedRewards.LocationBonusDiamond,
            botKills = receivedRewards.BotKills,
            winner = receivedRewards.Winner,
            specialObjectKills = SameKills(m_Rewards.specialObjectKills, receivedRewards) ?? receivedRewards.GetSpecialObjectKillsArray(),
        };
        // Set only after the rewards are stored, so whoever reacts to the flag reads the new
        // record.
        if (m_Received != null)
            m_Received.value = true;
    }

    // The kills array already held when the record repeats them (a message sent again): arrays handed out never change.
    private static int[]? SameKills(int[]? held, FB.MatchRewards received)
    {
        // An empty or missing held array, or a different length, is no match, and the caller then
        // reads a new array from the record. Held {2, 0, 1} against received {2, 0, 3} fails at
        // index 2; against {2, 0, 1} the held array itself is returned.
        if (held is not { Length: > 0 } || received.SpecialObjectKillsLength != held.Length)
            return null;
        for (int i = 0; i < held.Length; i++)
        {
            if (received.SpecialObjectKills(i) != held[i])
                return null;
        }
        return held;
    }

    /// <summary>The rewards as the server writes them.</summary>
    public Offset<FB.MatchRewards> Serialize(FlatBufferBuilder builder)
    {
        // A FlatBuffers vector cannot be built while a table is open, so the kills are written
        // before StartMatchRewards and only their offset is added below.
        VectorOffset kills = m_Rewards.specialObjectKills != null
            ? FB.MatchRewards.CreateSpecialObjectKillsVector(builder, m_Rewards.specialObjectKills)
            : default;
        FB.MatchRewards.StartMatchRewards(builder);
        FB.MatchRewards.AddBaseGold(builder, m_Rewards.gold);
        FB.MatchRewards.AddBaseDiamond(builder, m_Rewards.diamond);
        FB.MatchRewards.AddBaseXp(builder, m_Rewards.xp);
        FB.MatchRewards.AddBonusXp(builder, m_Rewards.bonusXp);
        FB.MatchRewards.AddEnemiesInjured(builder, m_Rewards.enemiesInjured);
        FB.MatchRewards.AddFriendHits(builder, m_Rewards.friendHits);
        FB.MatchRewards.AddWinner(builder, m_Rewards.winner);
        // Without an array the field is left out of the table, which keeps "none" distinct from an
        // empty list.
        if (m_Rewards.specialObjectKills != null)
            FB.MatchRewards.AddSpecialObjectKills(builder, kills);
        FB.MatchRewards.AddMedalBonusXp(builder, m_Rewards.medalBonusXp);
        FB.MatchRewards.AddMedalBonusGold(builder, m_Rewards.medalBonusGold);
        FB.MatchRewards.AddMedalBonusDiamond(builder, m_Rewards.medalBonusDiamond);
        FB.MatchRewards.AddLocationBonusXp(builder, m_Rewards.locationBonusXp);
        FB.MatchRewards.AddLocationBonusGold(builder, m_Rewards.locationBonusGold);
        FB.MatchRewards.AddLocationBonusDiamond(builder, m_Rewards.locationBonusDiamond);
        FB.MatchRewards.AddBotKills(builder, m_Rewards.botKills);
        return FB.MatchRewards.EndMatchRewards(builder);
    }
}
