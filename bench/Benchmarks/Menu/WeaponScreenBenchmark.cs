using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Fennick;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.TestFixtures.Backend;
using Fennick.UI.MainMenu;
using Fennick.Utils;
using Fennick.VarnexData;
using SOEvents;
using NationEvent = Fennick.Configs.DataTypes.Events.StringEvent;

namespace Benchmarks.Menu;

/// <summary>
/// The new-item badges and the weapon list on the repository's content: one recheck of the badges with 30 of the
/// sample set's 60 items (4 nations, 5 item types) marked New, a frame's end in which 30 tiles send "removenew" (each
/// send rechecks every badge), and a switch of the weapon list from a nation of 8 weapons to one of 5 and back.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class WeaponScreenBenchmark : IDisposable
{
    private sealed class StillClock : IClockSource
    {
        public ulong GetCurrentTimeStampInMillis(bool force) => 1_800_000_000_000;
    }

    private static readonly string[] s_States = { "WeaponStates", "HelmetStates", "ArmorStates", "BinocularsStates", "RoleStates" };
    private static readonly EItemType[] s_Types = { EItemType.weapons, EItemType.helmets, EItemType.armor, EItemType.binoculars, EItemType.roles };

    private HeadlessHost m_Host = null!;
    private FakeVarnex m_Fake = null!;
    private ItemNotificationsAvailable m_Badges = null!;
    private NationEvent m_Nation = null!;
    private readonly List<(EItemType Type, ItemState State)> m_New = new();
    private int m_Raises;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Fennick.Utils.Time.SetClockSource(new StillClock());
        m_Fake = new FakeVarnex { Recording = false };
        ContentTypeRegistry.AddAssembly(typeof(WeaponDisplay).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-weapons") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        assets.Find<StringContainer>("UnlockedNations")!.Initialize(new[] { "USA", "USSR", "Germany", "Britain" });
        VarnexRemoveNewState.m_RecheckNotificationsSO = assets.Find<SOEvent>("RecheckNotifications");

        // every other item of the sample set is new: 30 of 60
        int k = 0;
        for (int t = 0; t < s_States.Length; t++)
        {
            foreach (var state in assets.Find<ItemStateContainer>(s_States[t])!.data)
            {
                if ((k++ & 1) == 0)
                    m_New.Add((s_Types[t], state));
            }
        }
        MarkNew();

        // the weapon list gets groups of 8 and 5 weapons
        var all = assets.Find<WeaponContainer>("AllWeapons")!;
        var eight = all[0].items.Concat(all[3].items).ToArray();
        var five = all[1].items.Append(all[2].items[0]).ToArray();
        all[0].items = eight;
        all[1].items = five;
        m_Nation = assets.Find<NationEvent>("WeaponNation")!;

        var scene = ContentScenes.LoadSceneAsync("MainMenu");
        var screen = ContentKeys.InstantiateAsync("Menu/Inventory/Weapons");
        m_Host.StepFrames(10);
        if (!scene.IsDone || !screen.IsDone)
            throw new InvalidOperationException("the menu or the weapon screen did not open");
        m_Badges = scene.Result.Scene.GetRootObjects().Select(r => r.GetComponent<ItemNotificationsAvailable>()).First(b => b != null)!;

        foreach (var name in new[] { "NewItemsAvailable", "NewWeaponsBadge", "NewEquipmentBadge", "NewRolesBadge" })
            assets.Find<BoolEvent>(name)!.Register(() => m_Raises++);
        foreach (var nation in new[] { "USA", "USSR", "Germany", "Britain" })
        {
            foreach (var channel in assets.Find<BoolEventContainer>(nation + "NewItems")!.data)
                channel?.Register(() => m_Raises++);
            assets.Find<BoolEvent>(nation + "NewEquipment")!.Register(() => m_Raises++);
            assets.Find<BoolEvent>(nation + "HasNewItems")!.Register(() => m_Raises++);
        }
        m_Raises = 0;
        BadgeRecheck();
        Console.WriteLine($"// one recheck: {m_Raises} channel raises");
        m_Raises = 0;
        EndOfFrameWithThirtyRemoveNew();
        Console.WriteLine($"// thirty removenew sends: {m_Raises} channel raises");
    }

    private void MarkNew()
    {
        foreach (var (_, state) in m_New)
            state.SetPurchaseState((int)EPurchaseState.NewUnlocked);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        VarnexRemoveNewState.m_RecheckNotificationsSO = null;
        VarnexBase.ResetForTests();
        ContentSystem.Shutdown();
        Dispose();
        m_Host.Reset();
    }

    public void Dispose()
    {
        m_Fake?.Dispose();
        GC.SuppressFinalize(this);
    }

    [Benchmark]
    public void BadgeRecheck() => m_Badges.RecheckNotifications();

    /// <summary>What 30 tiles do at the end of the frame they were shown in; the items are marked new again afterwards.</summary>
    [Benchmark]
    public void EndOfFrameWithThirtyRemoveNew()
    {
        foreach (var (type, state) in m_New)
        {
            int change = state.SetPurchaseState((int)EPurchaseState.Unlocked);
            VarnexRemoveNewState.Send(new VarnexRemoveNewState.RequestData(type, state.key), new VarnexRemoveNewState.Delta(null, type, state.key, change));
        }
        // the fake library answers nothing: the queued expectations go, as their answers would take them
        VarnexBase.ResetForTests();
        MarkNew();
    }

    [Benchmark]
    public void NationSwitchEightFiveEight()
    {
        m_Nation.value = "USSR";
        m_Host.Step();
        m_Nation.value = "USA";
        m_Host.Step();
    }
}
