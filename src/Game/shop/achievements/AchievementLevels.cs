using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.VarnexData;

namespace Fennick.UI.MainMenu;

/// <summary>
/// The achievements of the two editor containers read once: id, counted event and cumulative targets, with the
/// positions of the achievements that count each event, so a change of one event looks at those alone.
/// </summary>
public sealed class AchievementLevels
{
    public readonly struct Entry
    {
        public Entry(int id, EAchievementEvent tracker, int[] targets)
        {
            this.id = id;
            this.tracker = tracker;
            this.targets = targets;
        }

        public int id { get; }

        public EAchievementEvent tracker { get; }

        public int[] targets { get; }
    }

    private readonly Entry[] m_Entries;
    private readonly int[][] m_ByEvent;

    private AchievementLevels(Entry[] entries)
    {
        m_Entries = entries;
        var byEvent = new List<int>[(int)EAchievementEvent.Count];
        for (int i = 0; i < entries.Length; i++)
        {
            int e = (int)entries[i].tracker;
            if (e >= 0 && e < byEvent.Length)
                (byEvent[e] ??= new List<int>()).Add(i);
        }
        m_ByEvent = byEvent.Select(static l => l?.ToArray() ?? System.Array.Empty<int>()).ToArray();
    }

    public IReadOnlyList<Entry> entries => m_Entries;

    /// <summary>Positions of the achievements that count the event; none for an event outside the list.</summary>
    public int[] Of(EAchievementEvent e) => (int)e >= 0 && (int)e < m_ByEvent.Length ? m_ByEvent[(int)e] : System.Array.Empty<int>();

    /// <summary>
    /// Reads the containers position by position; an achievement whose id is no integer or whose levels are not a
    /// list is logged and left out.
    /// </summary>
    public static AchievementLevels Read(MetaObjectContainer? bases, MetaObjectContainer? levels, EnumValue? tracker, EnumValue? count, string owner)
    {
        var entries = new List<Entry>();
        int n = Math.Min(bases?.length ?? 0, levels?.length ?? 0);
        for (int i = 0; i < n; i++)
        {
            var baseObject = bases![i];
            if (baseObject == null || !int.TryParse(baseObject.name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id))
            {
                Engine.Log.Error($"{owner}::Read achievement {i} has no integer id ('{baseObject?.name}'); left out");
                continue;
            }
            if (levels![i]?.value is not MetaContainer list)
            {
                Engine.Log.Error($"{owner}::Read achievement {id} has no list of levels; left out");
                continue;
            }
            var targets = new int[list.lenght];
            for (int k = 0; k < targets.Length; k++)
                targets[k] = count != null && list[k]?.Get(count) is IntValue target ? target.value : 0;
            var e = tracker != null && baseObject.Get(tracker) is IntValue t ? (EAchievementEvent)t.value : EAchievementEvent.All;
            entries.Add(new Entry(id, e, targets));
        }
        return new AchievementLevels(entries.ToArray());
    }

    /// <summary>Whether the next level after <paramref name="claimed"/> is reached; never for a finished achievement.</summary>
    public static bool Claimable(int[] targets, int claimed, long tracked)
    {
        if (claimed < 0 || claimed >= targets.Length)
            return false;
        long previous = claimed < 1 ? 0 : targets[claimed - 1];
        long next = targets[claimed];
        return Math.Min(next, tracked) - previous >= next - previous;
    }
}
