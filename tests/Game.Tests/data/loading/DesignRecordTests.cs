/*
 * Tests small config records and the components that read them: medal goals, rotation limits,
 * zones, postures, scores, tutorial steps and threshold tables. Most tests build their assets in
 * memory, call one method and compare the result. The component tests at the end hand fields to
 * Make and then look at the output channel, with Thresholds building the container they search.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using PostureState = Fennick.FlatBuffers.PostureState;
using Fennick.VarnexData;
using Game.Tests.Events;
using Game.Tests.Events.Logic;
using SOEvents;
using static Game.Tests.Events.Logic.LogicRig;

namespace Game.Tests.Data.Loading;

public class DesignRecordTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance of the class per test case, so no host is shared between cases,
    /// and Dispose resets it after the case.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>
    /// A score qualifies when it is above zero, the goal is above zero and the division leaves no
    /// remainder: 10 / 5 does, 10 / 3 leaves 1. A goal of 0 must be turned away before the
    /// division, and -5 is refused although it is a multiple of 5.
    /// </summary>
    [Theory]
    [InlineData(5, 10, true)]
    [InlineData(3, 10, false)]
    [InlineData(0, 10, false)]
    [InlineData(5, 0, false)]
    [InlineData(5, -5, false)]
    public void AScoreQualifiesOnWholeMultiplesOfTheGoal(int goal, int score, bool qualifies)
    {
        var medals = ConfigAsset.Create<BattleMedalsConfig>();
        medals.Parse(new Dictionary<EBattleMedalTypes, GetConfigResponse.BattleMedalConfig> { [EBattleMedalTypes.Killer] = new() { goal = goal, bonus = 0.5f } });
        Assert.Equal(qualifies, medals.IsScoreQualifying(EBattleMedalTypes.Killer, score));
        // A medal type without an entry does not qualify with a score of 10, and below its bonus
        // reads as 0.
        Assert.False(medals.IsScoreQualifying(EBattleMedalTypes.Spotter, 10));
        Assert.Equal(0.5f, medals.GetBonus(EBattleMedalTypes.Killer));
        Assert.Equal(0f, medals.GetBonus(EBattleMedalTypes.Avenger));
    }

    /// <summary>
    /// The axes are clamped separately and the result is true if either one moved: (3, 9) keeps its
    /// x and has y cut to 5. The vector is passed by reference and changed in place.
    /// </summary>
    [Theory]
    [InlineData(-11f, 0f, -10f, 0f, true)]
    [InlineData(0f, 0f, 0f, 0f, false)]
    [InlineData(3f, 9f, 3f, 5f, true)]
    public void ClampingKeepsValuesInsideTheLimits(float x, float y, float cx, float cy, bool changed)
    {
        var limits = new RotationLimits { m_Min = new Vector2(-10f, -5f), m_Max = new Vector2(10f, 5f) };
        var value = new Vector2(x, y);
        Assert.Equal(changed, limits.ClampToLimits(ref value));
        Assert.Equal(new Vector2(cx, cy), value);
        Assert.Equal(20f, limits.xRange);
    }

    /// <summary>
    /// Containment looks one level down. The innermost zone is inside the inner one, yet the outer
    /// zone does not report it, so nested zones must be listed directly where they should count.
    /// </summary>
    [Fact]
    public void AZoneContainsItselfAndItsDirectZonesOnly()
    {
        var outer = ConfigAsset.Create<Zone>();
        var inner = ConfigAsset.Create<Zone>();
        var innermost = ConfigAsset.Create<Zone>();
        outer.m_ContainedZones.Add(inner);
        inner.m_ContainedZones.Add(innermost);
        Assert.True(outer.Contains(outer));
        Assert.True(outer.Contains(inner));
        Assert.False(outer.Contains(innermost));
    }

    [Fact]
    public void PosturesAreFoundByStateAndAMissingOneHasNoOffset()
    {
        var kneeling = ConfigAsset.Create<CharacterPosture>();
        kneeling.m_PostureState = PostureState.Kneeling;
        kneeling.m_CameraOffset = new Vector3(0f, 1f, 0f);
        var container = ConfigAsset.Create<CharacterPostureContainer>();
        container.m_PostureData = new[] { kneeling };
        Assert.Same(kneeling, container.GetPosture(PostureState.Kneeling));
        // No posture is registered for Standing, so the offset falls back to zero and nothing is
        // thrown.
        Assert.Equal(Vector3.Zero, container.GetCameraOffset(PostureState.Standing));
    }

    [Fact]
    public void ScoresAreFoundByTheirFirstEntry()
    {
        var scoring = ConfigAsset.Create<ScoringConfig>();
        // Both entries share one mask offset. The first one wins with 50; the scores are neither
        // summed to 120 nor replaced by the later 70.
        scoring.m_EventScores.Add(new ScoringConfig.ScoreOnEvent { m_MaskOffset = ScoreMaskUtils.MaskOffsets.Headshots, m_Score = 50 });
        scoring.m_EventScores.Add(new ScoringConfig.ScoreOnEvent { m_MaskOffset = ScoreMaskUtils.MaskOffsets.Headshots, m_Score = 70 });
        Assert.Equal(50, scoring.FindScore(ScoreMaskUtils.MaskOffsets.Headshots));
        Assert.Equal(0, scoring.FindScore(ScoreMaskUtils.MaskOffsets.Death));
    }

    [Fact]
    public void ATutorialStepWritesIntsThenBoolsThenRaises()
    {
        var count = Channel<IntEvent, int>(0);
        var flag = Channel<BoolEvent, bool>(false);
        var ping = ConfigAsset.Create<SOEvent>();
        var order = new List<string>();
        // The handler reads the value while it is being notified, so two writes to the same
        // channel appear as 1 and then 2. Merged writes would show up as a missing entry.
        count.Register(() => order.Add("int:" + count.value));
        flag.Register(() => order.Add("bool"));
        ping.Register(() => order.Add("event"));
        var step = ConfigAsset.Create<TutorialStep>();
        step.m_Int = new[] { new TutorialStep.IntValue { m_Event = count, m_Value = 1 }, new TutorialStep.IntValue { m_Event = count, m_Value = 2 } };
        step.m_Bool = new[] { new TutorialStep.BoolValue { m_Event = flag, m_Value = true } };
        step.m_Events = new[] { ping };
        step.Apply();
        Assert.Equal(new[] { "int:1", "int:2", "bool", "event" }, order);
        Assert.Equal(2, count.value);
        // A step whose lists were never filled must apply without throwing.
        ConfigAsset.Create<TutorialStep>().Apply();
    }

    /// <summary>
    /// Makes one meta object per value, in the given order, with the number stored under a
    /// one-entry enum type. That type is also kept on the container so that a test can build the
    /// EnumValue that selects the same entry.
    /// </summary>
    private static MetaObjectContainer Thresholds(params int[] values)
    {
        var type = ConfigAsset.Create<EnumType>();
        type.m_EnumValues = new[] { "Threshold" };
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.Initialize(values.Select(v =>
        {
            var meta = ConfigAsset.Create<MetaObject>();
            var value = new IntValue();
            value.SetValue(v);
            var linked = ConfigAsset.Create<EnumLinkedContainer>();
            linked.m_Data = new EnumLinkedData?[] { new EnumLinkedData(type, value) };
            meta.m_Data = linked;
            return meta;
        }).ToArray());
        container.m_Type = type;
        return container;
    }

    /// <summary>
    /// The level is an index into the three thresholds and stays inside the container: 50 gives 0,
    /// 150 gives 1, and 1000, beyond the last threshold, still gives 2.
    /// </summary>
    [Theory]
    [InlineData(50, 0)]
    [InlineData(150, 1)]
    [InlineData(300, 2)]
    [InlineData(1000, 2)]
    public void AValueFindsItsLevelAmongThresholds(int value, int level)
    {
        var container = Thresholds(100, 200, 300);
        // Starts at a number that no row expects, so a result that was never written fails the
        // test.
        var result = Channel<IntEvent, int>(-9);
        Make<ValueToMetaIndex>(("m_Value", Channel<IntEvent, int>(value)), ("m_Result", result), ("m_MetaData", container),
            ("m_Enum", new EnumValue(container.m_Type!, 0)));
        Assert.Equal(level, result.value);
    }

    /// <summary>
    /// The two rows are the nearest indexes on either side of a container with two entries.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void AContainerIndexOutsideTheContainerLeavesTheOutput(int index)
    {
        var container = Thresholds(1, 2);
        var output = ConfigAsset.Create<MetaObjectEvent>();
        // Attached before the component is made, so that a raise during its waking would be
        // counted.
        var raises = new Raises(output);
        Make<MetaObjectContainerIndex>(("m_Index", Channel<IntEvent, int>(index)), ("m_Container", container), ("m_Event", output));
        Assert.Equal(0, raises.count);
    }

    [Fact]
    public void TheUpgradeConverterWritesTheEnumerationNumber()
    {
        // The full name is needed because this is a different type from the IntEvent used by the
        // other tests here.
        var channel = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.IntEvent>();
        var converter = Make<WeaponUpgradeTypeConverter>(("m_ValueEvent", channel), ("m_EnumValue", EWeaponUpgradeType.sight));
        converter.Set();
        // The converter writes the number behind the enum member, and 4 pins the value of sight:
        // reordering the enumeration would break this.
        Assert.Equal(4, channel.value);
    }
}
