/*
 * Times Unlockables.OnNationsChange on data that Setup builds in memory, without the content
 * system. Setup generates enum types, items, weapons and levels, wires them by reflection into an
 * inactive object that holds the walk and its two unlockers, then activates it and sets the rank.
 * The Enum calls fix the field positions that later EnumValue indices refer to, so names and
 * indices must change together. The benchmark calls the walk directly and steps no frame.
 */
using System.Globalization;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Levelup;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The unlock-rank walk over 60 levels and 4 nations (weapons and three item kinds, 15 of each per nation), each level
/// with an ordered unlock and two forced ones: from rank 0, as at the start, and from rank 30, as on a later nation change.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class UnlockWalkBenchmark
{
    private const int Levels = 60;
    /// <summary>
    /// Equal to Levels / 4, so l / 4 runs from 0 to 14 and the modulo by PerKind changes nothing at
    /// these sizes; it keeps the index in range if Levels grows.
    /// </summary>
    private const int PerKind = 15;
    private static readonly string[] s_Nations = { "USA", "USSR", "Germany", "Britain" };

    [Params(0, 30)]
    public int Rank;

    private HeadlessHost m_Host = null!;
    private Unlockables m_Walk = null!;
    private IntEvent m_Rank = null!;

    /// <summary>
    /// Writes the field on the nearest type that declares it. The climb through BaseType is needed
    /// because reflection does not return a base class's private fields when asked on a derived
    /// type. It returns target, so a component can be added and wired in one expression, and throws
    /// if no type in the chain has the field.
    /// </summary>
    private static T Set<T>(T target, string field, object? value) where T : class
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            if (t.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) is { } info)
            {
                info.SetValue(target, value);
                return target;
            }
        }
        throw new ArgumentException($"{target.GetType().Name} has no field {field}");
    }

    private static EnumType Enum(string name, params string[] names)
    {
        var type = ConfigAsset.Create<EnumType>(name);
        type.m_EnumValues = names;
        return type;
    }

    private static MetaObject Meta(string name, params EnumLinkedData[] data)
    {
        var meta = ConfigAsset.Create<MetaObject>(name);
        var linked = ConfigAsset.Create<EnumLinkedContainer>(name + "_data");
        linked.m_Data = data;
        meta.m_Data = linked;
        return meta;
    }

    private static MetaObjectContainer Metas(IEnumerable<MetaObject> items)
    {
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.m_Data = items.ToArray();
        return container;
    }

    /// <summary>
    /// Levels refer to items and weapons by this string, so both sides must build it here: Name(1,
    /// 2, 3) is USSR_2_3.
    /// </summary>
    private static string Name(int nation, int kind, int index) => string.Create(CultureInfo.InvariantCulture, $"{s_Nations[nation]}_{kind}_{index}");

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var level = Enum("LevelFields", "ItemType", "NationSelectOrder", "Order");
        var forced = Enum("ForcedUnlockFields", "Weapons", "Helmets", "Armor", "Binoculars", "Nations", "Crest", "Roles");
        var itemFields = Enum("ItemFields", "Rank");
        var nations = Enum("Nations", s_Nations);
        var items = ConfigAsset.Create<MetaNationItemsContainer>();
        // Each nation gets seven containers, but only kinds 1 to 3 hold items; weapons, kind 0, go
        // into the separate weapon container below.
        items.m_Nations = Enumerable.Range(0, s_Nations.Length).Select(n => new ItemContainer
        {
            m_Items = Enumerable.Range(0, 7).Select(kind => Metas(kind is >= 1 and <= 3
                ? Enumerable.Range(0, PerKind).Select(i => Meta(Name(n, kind, i), new EnumLinkedData(itemFields, new IntValue { value = 0 })))
                : [])).ToArray(),
        }).ToArray();
        var weapons = ConfigAsset.Create<WeaponContainer>();
        weapons.m_Items = Enumerable.Range(0, s_Nations.Length).Select(n => new WeaponContainer.Element
        {
            items = Enumerable.Range(0, PerKind).Select(i => ConfigAsset.Create<WeaponUpgradeContainer>(Name(n, 0, i))).ToArray(),
        }).ToArray();
        // Kind and nation are both l % 4 here, so they move together. For l = 5 the level is named
        // 6 and has kind 1, nation 1 and order 1, with USSR_0_1 and USSR_2_1 forced. The query is
        // lazy: the level assets are created only when Metas enumerates it further down.
        var levels = Enumerable.Range(0, Levels).Select(l =>
        {
            int kind = l % 4;
            var names = Enumerable.Range(0, 7).Select(t => (Value?)new StringArrayValue
            {
                value = t is 0 or 2 ? [Name(l % s_Nations.Length, t, (l / 4) % PerKind)] : [],
            }).ToArray();
            return Meta((l + 1).ToString(CultureInfo.InvariantCulture),
                new EnumLinkedData(level, new IntValue { value = kind }, new IntValue { value = l % s_Nations.Length }, new IntValue { value = (l / 4) % PerKind }),
                new EnumLinkedData(forced, names));
        });
        var unlocked = ConfigAsset.Create<StringContainer>();
        unlocked.Initialize(s_Nations);
        m_Rank = ConfigAsset.Create<IntEvent>();
        var root = new SceneObject("Unlockables");
        root.SetActive(false);
        var order = Set(root.AddComponent<UnlockablesUnlockOrder>(), "m_OrderedItems", items);
        Set(order, "m_NationEnumType", nations);
        // The indices are positions in LevelFields: 0 is ItemType, 1 is NationSelectOrder and 2 is
        // Order.
        Set(order, "m_Enums", new UnlockablesUnlockOrder.EnumValues { m_Nation = new(level, 1), m_Item = new(level, 0), m_Order = new(level, 2) });
        var forcedWriter = Set(root.AddComponent<UnlockablesForcedUnlock>(), "m_ForcedUnlockMetaEnums",
            Enumerable.Range(0, 7).Select(t => (EnumValue?)new EnumValue(forced, t)).ToArray());
        m_Walk = root.AddComponent<Unlockables>();
        Set(m_Walk, "m_Rank", m_Rank);
        Set(m_Walk, "m_UnlockableLevels", Metas(levels));
        Set(m_Walk, "m_Unlockables", new BaseUnlockables[] { order, forcedWriter });
        Set(m_Walk, "m_UnlockedNations", unlocked);
        Set(m_Walk, "m_AllItems", items);
        Set(m_Walk, "m_AllWeapons", weapons);
        Set(m_Walk, "m_RankEnum", new EnumValue(itemFields, 0));
        root.SetActive(true);
        // Set after activation, so the object comes up on the event's initial value and only then
        // gets the benchmark's rank.
        m_Rank.value = Rank;
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public void Walk() => m_Walk.OnNationsChange();
}
