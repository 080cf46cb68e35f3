/*
 * Collects the talent rewards of one popup in the order they are added. Each entry joins a level
 * and a trait count to a talent type, which the three-argument constructor resolves from text.
 */
namespace Fennick.UI.MainMenu;

[Serializable]
public class TalentRewardData : PopupData
{
    public List<TalentData> m_Data = new();

    public TalentRewardData(string id) : base(id, EPopupType.TalentReward) { }

    public List<TalentData> data => m_Data;

    public void Add(TalentData data) => m_Data.Add(data);

    public enum ETalentType
    {
        Free = 0,
        Soft = 1,
        Hard = 2,
        Extra = 3,
        Rare = 4,
    }

    [Serializable]
    public class TalentData
    {
        public long talentLvl;
        public ETalentType talentType;
        public long traitCount;

        /// <summary>
        /// Leaves the type at Free, the enum's zero value.
        /// </summary>
        public TalentData() { }

        /// <summary>The type text names an <see cref="ETalentType"/> ignoring case; any other text is an argument error.</summary>
        public TalentData(long lvl, long count, string type)
        {
            talentLvl = lvl;
            traitCount = count;
            foreach (var name in System.Enum.GetNames<ETalentType>())
            {
                // Only declared names match: "hard" gives Hard, while "2" is refused although
                // Enum.Parse alone would accept it.
                if (string.Equals(name, type, StringComparison.OrdinalIgnoreCase))
                {
                    talentType = System.Enum.Parse<ETalentType>(name);
                    return;
                }
            }
            throw new ArgumentException($"TalentData: \"{type}\" names no talent type", nameof(type));
        }
    }
}
