using Engine;
using Engine.Content;
using Fennick.Backend;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.UI.MainMenu;
using Game.Tests.Backend.Commands;
using Game.Tests.Data;
using Newtonsoft.Json;
using SOEvents;

namespace Game.Tests.Menu.Inventory;

/// <summary>
/// The repository's equipment and roles screens on a stepped frame loop, with the economy commands going to the
/// recording fake library: what a tile sends is read from the fake's sends and the queued expected changes.
/// </summary>
public abstract class InventoryScreenTest : BackendCommandTest
{
    protected const long Now = 1_800_000_000_000;

    private protected readonly GameContentScope Scope = new("repository", root: ContentRoot.Find());
    private protected readonly FixedClock Clock = FixedClock.Install(Now);

    public override void Dispose()
    {
        Fennick.Utils.Time.ClearClockSourceForTests();
        Scope.Dispose();
        base.Dispose();
    }

    protected T Asset<T>(string name) where T : ConfigAsset => Scope.Asset<T>(name);

    protected ItemState State(string container, string item) => Asset<ItemStateContainer>(container).Get(item)!;

    protected void Step(int frames = 1) => Scope.host.StepFrames(frames);

    /// <summary>A screen prefab by its content key, built and shown.</summary>
    protected SceneObject Open(string key)
    {
        var handle = ContentKeys.InstantiateAsync(key);
        for (int i = 0; i < 20 && !handle.IsDone; i++)
            Step();
        Assert.True(handle.IsDone && handle.Result != null, $"{key} did not open");
        Step(2);
        return handle.Result!;
    }

    protected static SceneObject Child(SceneObject root, string path) => root.transform.Find(path)?.sceneObject
        ?? throw new InvalidOperationException($"no {path} below {root.name}");

    protected static ItemContainerDisplay List(SceneObject screen, string kind) => Child(screen, $"Lists/{kind}List").GetComponent<ItemContainerDisplay>()!;

    protected static ItemDisplay Tile(ItemContainerDisplay list, string item) => list.displays.Single(d => d.itemName == item);

    protected static bool Shown(SceneComponent tile, string path) => tile.transform.Find(path)!.sceneObject.activeSelf;

    protected string[] Commands => Fake.Sends.Select(s => s.Name ?? "").ToArray();

    /// <summary>The expected change queued by the n-th send, as compact JSON.</summary>
    protected static string Delta(int index) => JsonConvert.SerializeObject(VarnexBase.PendingDeltaForTests(index), new JsonSerializerSettings
    {
        ContractResolver = new BackendContractResolver(),
        NullValueHandling = NullValueHandling.Ignore,
        Formatting = Formatting.None,
    });

    /// <summary>Counts the raises of a channel from now on.</summary>
    protected static Func<int> Counter(SOEvent channel)
    {
        int count = 0;
        channel.Register(() => count++);
        return () => count;
    }

    /// <summary>Sets every listed item's purchase state (the rest of the kind stays as the content has it).</summary>
    protected void Purchase(string container, params (string Item, EPurchaseState State)[] states)
    {
        foreach (var (item, state) in states)
            State(container, item).SetPurchaseState((int)state);
    }
}
