/*
 * Measures how a client applies one large, already parsed player document to targets that count
 * their own change notifications. SetUp wires a client by hand with channels, item states and
 * upgrade entries, writes a matching JSON text from the same s_Kinds table and parses it once.
 * ApplyFullDocument then zeroes the shared counter, applies that document and publishes the count,
 * which CleanUp prints. Nothing is reset between calls, so each one meets the state the previous
 * one left in the client.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Fennick.Backend;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Items;
using Fennick.VarnexData;
using SOEvents;

namespace Benchmarks.Backend;

/// <summary>
/// The document step on the main thread for a full document: every section filled, 500 items with their upgrades.
/// The record is read once in set-up (that part runs on the worker). <see cref="Notifications"/> counts the value
/// notifications of the wired targets per applied document.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class DocumentStepBenchmarks
{
    /// <summary>
    /// The enum member's name becomes the JSON section name and its numeric value the array index;
    /// prefix plus number gives item keys such as w0 to w199. Each slot carries two upgrades, so
    /// weapons make 200 * 6 * 2 = 2400 upgrade targets and the other three kinds 100 * 1 * 2 = 200
    /// each, 3000 in total.
    /// </summary>
    private static readonly (EItemType Type, string Prefix, int Count, string[] Slots)[] s_Kinds =
    [
        (EItemType.weapons, "w", 200, ["0", "1", "2", "3", "4", "5"]),
        (EItemType.helmets, "h", 100, ["6"]),
        (EItemType.armor, "a", 100, ["6"]),
        (EItemType.binoculars, "b", 100, ["7"]),
    ];

    private HeadlessHost m_Host = null!;
    private VarnexClient m_Client = null!;
    private PlayerDocument m_Document = null!;
    /// <summary>
    /// Raised by the listeners that SetUp registers on channels, item states and upgrades; zeroed
    /// before each apply, so it holds one document's count.
    /// </summary>
    private int m_Notifications;

    /// <summary>Value notifications of the last applied document.</summary>
    public static int Notifications { get; private set; }

    [GlobalSetup]
    public void SetUp()
    {
        m_Host = new HeadlessHost();
        var holder = new SceneObject("Backend");
        holder.SetActive(false);
        m_Client = holder.AddComponent<VarnexClient>();
        var currencies = ConfigAsset.Create<LongSOEventContainer>();
        currencies.Initialize(Enumerable.Range(0, 8).Select(_ => Counted(ConfigAsset.Create<LongEvent>())).ToArray());
        m_Client.m_Currencies = currencies;
        m_Client.m_Rank = Counted(ConfigAsset.Create<IntEvent>());
        m_Client.m_SquadId = Counted(ConfigAsset.Create<StringEvent>());
        m_Client.m_PlayerName = Counted(ConfigAsset.Create<StringEvent>());
        // Both arrays are indexed by the numeric EItemType value, so a kind added to s_Kinds needs
        // a value below 4 to fit the upgrade array. Entries for types outside s_Kinds stay null.
        m_Client.m_SaveStates = new ItemStateContainer[7];
        m_Client.m_OwnedUpgrades = new OwnedItemUpgrade[4];
        // The text leaves the outer object open and without a trailing comma: each section added
        // in the loop brings its own leading comma, and the brace is closed after the loop.
        var json = new System.Text.StringBuilder("{\"gold\": 1000, \"diamond\": 50, \"rank\": {\"level\": 20, \"xp\": 90000}, \"squadId\": \"sq\", ");
        json.Append("\"statistics\": {\"score\": 5, \"wins\": 3}, \"mute\": {\"p1\": 1}, \"nations\": {\"unlockOrder\": [\"USA\"], \"unlocks\": {\"USA\": {\"pst\": 2}}}, ");
        // These keys are the first item of each kind, so they have to follow the prefixes in
        // s_Kinds.
        json.Append("\"equipped\": {\"USA\": {\"weapons\": \"w0\", \"helmets\": \"h0\", \"armor\": \"a0\", \"binoculars\": \"b0\", \"spawn\": 1}}, ");
        json.Append("\"achvs\": {\"track\": {\"1\": 4}}, \"box\": {\"cnt\": 1}");
        foreach (var (type, prefix, count, slots) in s_Kinds)
        {
            var states = ConfigAsset.Create<ItemStateContainer>();
            states.Initialize(Enumerable.Range(0, count).Select(i => new ItemState(prefix + i)).ToArray());
            foreach (var state in states.data)
            {
                state.Register(() => m_Notifications++, "bench");
            }
            m_Client.m_SaveStates[(int)type] = states;
            var upgrades = ConfigAsset.Create<OwnedItemUpgrade>();
            upgrades.m_Data = Enumerable.Range(0, count).Select(i => new OwnedItemUpgrade.ItemContainer
            {
                m_Key = prefix + i,
                m_Data = new OwnedItemUpgrade.ItemUpgradeContainer
                {
                    m_Items = Enumerable.Range(0, slots.Length).Select(_ => new OwnedItemUpgrade.OptionContainer
                    {
                        m_Items = [Counted(new OwnedItemUpgrade.UpgradeData()), Counted(new OwnedItemUpgrade.UpgradeData())],
                    }).ToArray(),
                },
            }).ToArray();
            m_Client.m_OwnedUpgrades[(int)type] = upgrades;
            json.Append(CultureInfo.InvariantCulture, $", \"{type}\": {{");
            // A helmet entry comes out as "h0": {"pst": 2, "6": {"a": {"lvl": 2, "delivery": 0},
            // "b": {"lvl": 1, "delivery": 0}}}; a weapon repeats the slot part for "0" to "5".
            json.Append(string.Join(", ", Enumerable.Range(0, count).Select(i =>
                $"\"{prefix}{i}\": {{\"pst\": 2, " + string.Join(", ", slots.Select(s => $"\"{s}\": {{\"a\": {{\"lvl\": 2, \"delivery\": 0}}, \"b\": {{\"lvl\": 1, \"delivery\": 0}}}}")) + "}")));
            json.Append('}');
        }
        json.Append('}');
        if (!BackendJson.TryDeserializeLenient<PlayerDocument>(json.ToString(), out var document, out _))
        {
            throw new InvalidOperationException("the benchmark document does not read");
        }
        m_Document = document;
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Console.WriteLine($"// value notifications per applied document: {Notifications}");
        m_Host.Reset();
    }

    [Benchmark]
    public void ApplyFullDocument()
    {
        m_Notifications = 0;
        m_Client.ApplyDocument(m_Document, false);
        Notifications = m_Notifications;
    }

    /// <summary>
    /// Returns the channel it was given, so a target can be created, counted and assigned in one
    /// expression.
    /// </summary>
    private T Counted<T>(T channel) where T : SOEvent
    {
        channel.Register(() => m_Notifications++);
        return channel;
    }

    private OwnedItemUpgrade.UpgradeData Counted(OwnedItemUpgrade.UpgradeData data)
    {
        data.RegisterListener(_ => m_Notifications++);
        return data;
    }
}
