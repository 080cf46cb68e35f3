using System.Globalization;
using Engine;
using Fennick.Configs.Containers;

namespace Fennick.Configs;

/// <summary>
/// Builds named meta objects whose data are lists of numeric rows (upgrade levels, delivery tables, trait levels), or
/// a given asset (the traits), into a container when loaded. Rows are named by their index and meta objects by their item or trait, names many
/// objects share, so they are made here rather than as named content assets.
/// With <see cref="m_Options"/> an object's data is a list whose element 0 holds one row list per option.
/// </summary>
public class MetaRowTable : ConfigAsset
{
    public enum EKind
    {
        Int,
        Long,
        Float,
    }

    [Serializable]
    public class Row
    {
        public double[] m_Values = System.Array.Empty<double>();
    }

    [Serializable]
    public class Group
    {
        public Row[] m_Rows = System.Array.Empty<Row>();
    }

    /// <summary>One meta object: its rows, or with <see cref="m_Data"/> that asset as its data (a name shared with other objects, rows or not).</summary>
    [Serializable]
    public class Entry
    {
        public string m_Name = string.Empty;
        public BaseMetaData? m_Data;
        public Group[] m_Groups = System.Array.Empty<Group>();
    }

    public MetaObjectContainer? m_Target;
    public EnumType? m_Fields;
    public EKind[] m_Kinds = System.Array.Empty<EKind>();
    public bool m_Options;
    /// <summary>The object's data is the list of its groups (prices by tier, each a list of rows).</summary>
    public bool m_Nested;
    public Entry[] m_Entries = System.Array.Empty<Entry>();

    protected override void OnLoaded() => Build();

    /// <summary>Fills the target with one meta object per entry; an entry that does not fit the row layout is logged and left out.</summary>
    public void Build()
    {
        if (m_Target == null)
        {
            Log.Error($"MetaRowTable::Build {name} has no target container");
            return;
        }
        var built = new List<MetaObject>(m_Entries.Length);
        foreach (var entry in m_Entries)
        {
            if (entry == null || string.IsNullOrEmpty(entry.m_Name))
                continue;
            if (entry.m_Data != null)
            {
                var named = Create<MetaObject>(entry.m_Name);
                named.m_Data = entry.m_Data;
                built.Add(named);
                continue;
            }
            var groups = new List<BaseMetaData?>();
            bool fits = true;
            foreach (var group in entry.m_Groups ?? System.Array.Empty<Group>())
            {
                var rows = new List<BaseMetaData?>();
                foreach (var row in group?.m_Rows ?? System.Array.Empty<Row>())
                {
                    if (row?.m_Values == null || row.m_Values.Length != m_Kinds.Length)
                    {
                        Log.Error($"MetaRowTable::Build {name}: a row of {entry.m_Name} has {row?.m_Values?.Length ?? 0} values, expected {m_Kinds.Length}");
                        fits = false;
                        break;
                    }
                    rows.Add(MakeRow(rows.Count, row.m_Values));
                }
                groups.Add(List(rows.ToArray()));
            }
            if (!fits)
                continue;
            var meta = Create<MetaObject>(entry.m_Name);
            if (m_Nested)
                meta.m_Data = List(groups.ToArray());
            else if (m_Options)
                meta.m_Data = List(new BaseMetaData?[] { List(groups.ToArray()) });
            else
                meta.m_Data = groups.Count > 0 ? groups[0] : List(System.Array.Empty<BaseMetaData?>());
            built.Add(meta);
        }
        m_Target.Initialize(built.ToArray());
    }

    private static MetaContainer List(BaseMetaData?[] data)
    {
        var list = Create<MetaContainer>();
        list.m_Data = data;
        return list;
    }

    private EnumLinkedContainer MakeRow(int index, double[] values)
    {
        var data = new Value?[values.Length];
        for (int i = 0; i < values.Length; i++)
        {
            data[i] = m_Kinds[i] switch
            {
                EKind.Int => new IntValue { value = (int)values[i] },
                EKind.Long => new LongValue { value = (long)values[i] },
                _ => new FloatValue { value = (float)values[i] },
            };
        }
        var row = Create<EnumLinkedContainer>(index.ToString(CultureInfo.InvariantCulture));
        row.m_Data = new EnumLinkedData?[] { new EnumLinkedData(m_Fields, data) };
        return row;
    }
}
