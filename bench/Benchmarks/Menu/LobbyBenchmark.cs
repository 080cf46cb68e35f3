/*
 * Measures lobby frames and a daylight recompute on a scene that Setup builds before each
 * benchmark case. Setup brings up the host, the fixed clock and the content system, then
 * instantiates one character per slot and keeps its animator for the tween benchmark. The daylight
 * handler does not depend on those characters, as FiveLocations gives it generated assets. The
 * frame benchmarks step the shared host once, while the recompute calls the handler directly
 * without a frame.
 */
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.Content;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Location;
using Fennick.MainMenu;
using Fennick.Utils;
using Fennick.Utils.AssetLoading;
using SOEvents;

namespace Benchmarks.Menu;

/// <summary>
/// The lobby standing with three of the repository's skeleton characters (idle animations on, equipment and cloak
/// tracks set), a frame in which all three tween their tint and scale, and one daylight recompute over five locations.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class LobbyBenchmark
{
    private sealed class Clock : IClockSource
    {
        /// <summary>
        /// Returns the same instant on every call, whatever force says, so work that depends on the
        /// clock does not drift between iterations.
        /// </summary>
        public ulong GetCurrentTimeStampInMillis(bool force) => 1_700_000_000_000;
    }

    private static readonly string[] s_Models = { "Starter_USA", "Starter_USSR", "Character_Germany" };
    /// <summary>
    /// Paired by index with s_Models and the CharacterSlot events, so it needs an entry for each
    /// model: index 1 puts Starter_USSR in CharacterSlot1 with BotCharacterState.
    /// </summary>
    private static readonly string[] s_States = { "MainCharacterState", "BotCharacterState", "NoneCharacterState" };

    /// <summary>Off: the same frame with the characters' object inactive, the engine's own share of a frame.</summary>
    [Params(true, false)]
    public bool CharactersActive;

    private HeadlessHost m_Host = null!;
    private readonly List<CharacterAnimator> m_Animators = new();
    private LocationDaylightHandler m_Daylight = null!;
    /// <summary>
    /// Counts FrameWithTweens calls; only the lowest bit is read, so a wrap to negative numbers
    /// keeps the alternation.
    /// </summary>
    private int m_Turn;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        Fennick.Utils.Time.SetClockSource(new Clock());
        ContentTypeRegistry.AddAssembly(typeof(CharacterHandler).Assembly);
        var errors = ContentSystem.Initialize(new ContentOptions { root = ContentRoot.Find(), cacheRoot = Path.Combine(Path.GetTempPath(), "fennick-bench-lobby") });
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join(Environment.NewLine, errors));
        var assets = ContentSystem.assets;
        assets.Find<CustomConfigAssetEvent>("SelectedLocation")!.value = assets.Find<LocationType>("Farmland")!;
        assets.Find<StringEvent>("EquippedCamo")!.value = "camo_forest";
        var lobby = new SceneObject("Lobby");
        for (int i = 0; i < s_Models.Length; i++)
        {
            var load = ContentKeys.LoadAssetAsync<SceneObject>(s_Models[i]);
            // The asynchronous load gets three frames to finish, because Result is read straight
            // afterwards.
            m_Host.StepFrames(3);
            var model = SceneObject.Instantiate(load.Result!, lobby.transform);
            var character = model.GetComponent<IMenuCharacter>()!;
            var slot = assets.Find<CharacterSelectionStateEvent>($"CharacterSlot{i}")!;
            slot.value = assets.Find<CharacterSelectionState>(s_States[i])!;
            character.Initialize();
            character.settings = assets.Find<CharacterSelectionSettings>("LobbyCharacterSelection")!;
            character.stateEvent = slot;
            character.ForceFinish();
            m_Animators.Add(model.GetComponent<CharacterAnimator>()!);
        }
        m_Daylight = FiveLocations();
        m_Host.StepFrames(60);
        // The switch comes after 60 frames with the characters active, so both parameter values
        // start from the same settled lobby; three more frames keep the switch itself out of the
        // measurement.
        lobby.SetActive(CharactersActive);
        m_Host.StepFrames(3);
    }

    /// <summary>
    /// Builds the handler over five generated locations. Location i gets offset i * 1000, day
    /// duration 60,000 + i and night duration 30,000, so location 2 has 2000, 60,002 and 30,000.
    /// These values follow the order of the names in fields, and so do the EnumValue indices 0, 1
    /// and 2 set below.
    /// </summary>
    private static LocationDaylightHandler FiveLocations()
    {
        var fields = ConfigAsset.Create<EnumType>();
        fields.m_EnumValues = new[] { "Offset", "DayDuration", "NightDuration" };
        var metas = new MetaObject[5];
        var locations = new CustomConfigAsset[5];
        for (int i = 0; i < 5; i++)
        {
            var data = ConfigAsset.Create<EnumLinkedContainer>();
            data.m_Data = new EnumLinkedData?[]
            {
                new(fields, new LongValue { value = i * 1000 }, new LongValue { value = 60_000 + i }, new LongValue { value = 30_000 }),
            };
            metas[i] = ConfigAsset.Create<MetaObject>($"Location{i}");
            metas[i].m_Data = data;
            locations[i] = ConfigAsset.Create<LocationType>($"Location{i}");
        }
        var meta = ConfigAsset.Create<MetaObjectContainer>();
        meta.m_Data = metas;
        var all = ConfigAsset.Create<CustomConfigAssetContainer>();
        all.m_Data = locations;
        var obj = new SceneObject("Daylight");
        // The object stays inactive until the private fields are filled, so activation finds them
        // already set.
        obj.SetActive(false);
        var handler = obj.AddComponent<LocationDaylightHandler>();
        void Set(string field, object value) => typeof(LocationDaylightHandler).GetField(field, BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(handler, value);
        Set("m_LocationMeta", meta);
        Set("m_Locations", all);
        Set("m_Enums", new LocationDaylightHandler.EnumValues { m_Offset = new(fields, 0), m_DayDuration = new(fields, 1), m_NightDuration = new(fields, 2) });
        obj.SetActive(true);
        return handler;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ContentSystem.Shutdown();
        m_Host.Reset();
    }

    [Benchmark]
    public void StandingFrame() => m_Host.Step();

    /// <summary>
    /// Calls with m_Turn at 0, 2, 4 restart the tweens and those at 1, 3, 5 only step.
    /// StartAnimation is also called when CharactersActive is false, since the list was filled
    /// before the lobby was switched off.
    /// </summary>
    [Benchmark]
    public void FrameWithTweens()
    {
        // every other frame the three tweens start again, so each measured frame blends tint and scale
        if ((m_Turn++ & 1) == 0)
        {
            foreach (var animator in m_Animators)
                animator.StartAnimation(new Vector3(1.1f, 1.1f, 1f), new Color(0.5f, 0.6f, 0.9f, 1f));
        }
        m_Host.Step();
    }

    [Benchmark]
    public void DaylightRecomputeOverFiveLocations() => m_Daylight.RecheckDays();
}
