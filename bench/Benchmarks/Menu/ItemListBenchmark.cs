/*
 * Builds the equipment list twice over generated items, once to be rebuilt and once to stand
 * still. Each benchmark has its own set-up, which calls Build for the whole scene and then
 * activates only the list it needs, so the other adds no tiles to the measurement. Items, their
 * states and their upgrades are joined by a common string key. The rebuild is driven by assigning
 * a container to the selection event, the standing screen by stepping the host.
 */
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.Configs.Language;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The equipment list: a rebuild of 60 tiles (each looks its state up in a container of 60, one by one), and a
/// standing screen of 40 tiles whose items have 12 upgrade entries each, checked every frame for a passed delivery.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class ItemListBenchmark
{
    /// <summary>
    /// The time never moves, so the delivery checks give the same answer in every frame.
    /// </summary>
    private sealed class StillClock : IClockSource
    {
        public ulong GetCurrentTimeStampInMillis(bool force) => 1_800_000_000_000;
    }

    /// <summary>
    /// Positions are the contract here: Items passes its eight values in this order and Tile picks
    /// them by index. A name added or moved must be changed in all three places.
    /// </summary>
    private static readonly string[] s_Fields = { "Name", "Icon", "Tier", "WeaponIcon", "Rank", "SortOrder", "Gold", "Diamond" };

    private HeadlessHost m_Host = null!;
    private MetaObjectContainerEvent m_Selected = null!;
    private MetaObjectContainer m_First = null!;
    private MetaObjectContainer m_Second = null!;
    private SceneObject m_RebuildList = null!;
    private SceneObject m_StandingList = null!;
    /// <summary>
    /// Carries over between invocations, so that each one selects the container that is not shown.
    /// </summary>
    private bool m_Flip;

    [GlobalSetup(Target = nameof(RebuildSixtyTiles))]
    public void SetupRebuild()
    {
        Build();
        m_RebuildList.SetActive(true);
        m_Host.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(StandingFrameFortyTiles))]
    public void SetupStanding()
    {
        Build();
        m_StandingList.SetActive(true);
        // The tiles are created and settled in these frames, so the benchmark sees only standing
        // frames. The count printed next lets a reader confirm that there are 40.
        m_Host.StepFrames(30);
        Console.WriteLine($"// standing tiles: {m_StandingList.GetComponent<ItemContainerDisplay>()!.displays.Count}");
    }

    private void Build()
    {
        m_Host = new HeadlessHost();
        Fennick.Utils.Time.SetClockSource(new StillClock());
        var fields = ConfigAsset.Create<EnumType>("ItemDisplayFields");
        fields.m_EnumValues = s_Fields;
        var states = ConfigAsset.Create<ItemStateContainer>("States");
        var upgrades = ConfigAsset.Create<OwnedItemUpgrade>("Upgrades");
        // The states and upgrades cover all 120 items, so both halves, and the standing list's
        // first 40, find their entries in the same two containers.
        var items = Items(fields, 120, states, upgrades);
        // The two halves share no item, so a switch between them changes the item of every tile.
        m_First = Container(items.Take(60));
        m_Second = Container(items.Skip(60));
        var nation = ConfigAsset.Create<EnumValueVariableEvent>("OpenedNation");
        var usa = ConfigAsset.Create<EnumValueVariable>("USA");
        usa.m_Value = new EnumValue(ConfigAsset.Create<EnumType>("Nations"), 0);
        nation.value = usa;
        m_Selected = ConfigAsset.Create<MetaObjectContainerEvent>("Selected");
        m_Selected.value = m_First;
        var standing = ConfigAsset.Create<MetaObjectContainerEvent>("Standing");
        standing.value = Container(items.Take(40));

        // One template serves both lists; each pool makes its own tiles from it.
        var template = Tile(fields, upgrades);
        m_RebuildList = List("Rebuilt", m_Selected, states, nation, template);
        m_StandingList = List("Standing", standing, states, nation, template);
    }

    private static List<MetaObject> Items(EnumType fields, int count, ItemStateContainer states, OwnedItemUpgrade upgrades)
    {
        var metas = new List<MetaObject>();
        var stateList = new List<ItemState>();
        var upgradeList = new List<OwnedItemUpgrade.ItemContainer>();
        for (int i = 0; i < count; i++)
        {
            string key = "item_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var data = ConfigAsset.Create<EnumLinkedContainer>(key + "_data");
            // The remainders spread the values so that ordering has work to do. Item 7, for
            // example, gets tier 1 + 7 % 4 = 4, rank 7, sort order 7 % 5 = 2 and gold 700. Icon
            // and WeaponIcon stay null.
            data.m_Data = new EnumLinkedData?[]
            {
                new(fields, new PhraseIdValue { value = new PhraseId(null, 0) }, null, new IntValue { value = 1 + i % 4 }, null,
                    new IntValue { value = i % 8 }, new IntValue { value = i % 5 }, new IntValue { value = 100 * i }, new IntValue { value = 0 }),
            };
            var meta = ConfigAsset.Create<MetaObject>(key);
            meta.m_Data = data;
            metas.Add(meta);
            var state = new ItemState(key);
            // Cycles through purchase states 0 to 4, so neighbouring tiles differ in state.
            state.SetPurchaseState(i % 5);
            stateList.Add(state);
            // six slots of two options, every delivery long past: the check reads all twelve each frame
            var slots = new OwnedItemUpgrade.ItemUpgradeContainer();
            // ToArray runs the query at once, so each item owns its twelve entries and shares none
            // with another item.
            slots.items = Enumerable.Range(0, 6).Select(_ => new OwnedItemUpgrade.OptionContainer
            {
                items = new[] { new OwnedItemUpgrade.UpgradeData { m_UpgradeLevel = 1 }, new OwnedItemUpgrade.UpgradeData() },
            }).ToArray();
            upgradeList.Add(new OwnedItemUpgrade.ItemContainer { m_Key = key, m_Data = slots });
        }
        states.m_Data = stateList.ToArray();
        upgrades.m_Data = upgradeList.ToArray();
        return metas;
    }

    private static MetaObjectContainer Container(IEnumerable<MetaObject> items)
    {
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.m_Data = items.ToArray();
        return container;
    }

    private static SceneObject Tile(EnumType fields, OwnedItemUpgrade upgrades)
    {
        var tile = new SceneObject("Tile", typeof(RectTransform));
        // The template stays inactive, so that it does not act as a tile itself.
        tile.SetActive(false);
        // One object for each of six state groups, enough for an index from 0 to 5.
        var groups = new ItemDisplay.StateObjects[6];
        for (int i = 0; i < groups.Length; i++)
        {
            var obj = new SceneObject("State" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), typeof(RectTransform));
            obj.transform.SetParent(tile.transform, false);
            groups[i] = new ItemDisplay.StateObjects { m_Objects = new[] { obj } };
        }
        var count = new SceneObject("Count", typeof(RectTransform));
        count.transform.SetParent(tile.transform, false);
        var display = tile.AddComponent<ItemDisplay>();
        // Makes a key from a position in s_Fields. Position 3, WeaponIcon, is left out below.
        EnumValue Field(int i) => new(fields, i);
        var enums = new ItemDisplay.EnumData
        {
            m_NameEnum = Field(0), m_IconEnum = Field(1), m_TierEnum = Field(2), m_RankEnum = Field(4), m_SortOrderEnum = Field(5), m_GoldEnum = Field(6), m_DiamondEnum = Field(7),
        };
        Set(display, "m_EnumData", enums);
        Set(display, "m_StateObjects", groups);
        Set(display, "m_SaveState", upgrades);
        Set(display, "m_UpgradeCount", count.AddComponent<Text>());
        return tile;
    }

    private static SceneObject List(string name, MetaObjectContainerEvent selected, ItemStateContainer states, EnumValueVariableEvent nation, SceneObject template)
    {
        var list = new SceneObject(name, typeof(RectTransform));
        list.SetActive(false);
        var pool = list.AddComponent<SceneObjectPool>();
        pool.m_Container = list.transform;
        pool.m_ObjectTemplate = template;
        // As large as the longer list, 60 tiles; the standing list uses 40 of them.
        pool.m_BufferSize = 60;
        var display = list.AddComponent<ItemContainerDisplay>();
        Set(display, "m_SelectedItemContainer", selected);
        Set(display, "m_StateSave", states);
        Set(display, "m_OpenedNation", nation);
        Set(display, "m_ItemPool", pool);
        return list;
    }

    /// <summary>
    /// Looks at public fields as well as private ones. An unknown name gives null and throws during
    /// set-up.
    /// </summary>
    private static void Set(object target, string field, object? value)
        => target.GetType().GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public)!
            .SetValue(target, value);

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    /// <summary>The list switched to the other container of 60 items: every tile cleared, filled and ordered.</summary>
    [Benchmark]
    public MetaObjectContainer RebuildSixtyTiles()
    {
        // Build selects the first container and the flag starts false, so the first call selects
        // the second, the next the first, and so on: no call assigns what is already selected. No
        // frame is stepped, so only the work done inside the assignment is measured.
        m_Flip = !m_Flip;
        m_Selected.value = m_Flip ? m_Second : m_First;
        return m_Selected.value;
    }

    /// <summary>One frame of the standing screen: every tile checks its item's twelve upgrade entries.</summary>
    [Benchmark]
    public void StandingFrameFortyTiles() => m_Host.Step();
}
