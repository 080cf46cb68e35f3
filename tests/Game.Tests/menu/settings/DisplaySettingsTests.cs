/*
 * Checks display and lobby components, each through the assets or global settings it changes. The
 * resolution tests share an index, a change flag and a list of percentages; Settings builds a
 * component over them, and calling it twice plays a second start with the same stored settings.
 * The other tests build their own assets, activate an object and step the host where the component
 * needs frames. Screen, Application, QualitySettings and StoredSettings are static, so the host is
 * reset both before and after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.DataTransfer;
using Fennick.Performance;
using Fennick.Resolution;
using Fennick.UI.Elements;
using Fennick.UI.MainMenu;
using Game.Tests.Data;
using Game.Tests.Events;
using Game.Tests.UI;
using SOEvents;

namespace Game.Tests.Menu.Settings;

/// <summary>Resolution scaling and its benchmark, the control-layout flag, the quality gate, the overlay and the small lobby parts.</summary>
public sealed class DisplaySettingsTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();
    private readonly IntEvent m_Index = ConfigAsset.Create<IntEvent>("ResolutionScalingIndex");
    private readonly BoolEvent m_Change = ConfigAsset.Create<BoolEvent>("ChangeResolution");
    private readonly IntContainer m_Percentages = ConfigAsset.Create<IntContainer>("ResolutionPercentages");

    public DisplaySettingsTests()
    {
        // Resetting comes first so that it cannot undo the screen size set below.
        m_Host.Reset();
        // The order matches EResolutionOptions, whose values are cast to indexes into this list:
        // Percent50 is 2 and Percent75 is 1.
        m_Percentages.m_Data = new[] { 100, 75, 50, 35 };
        Screen.SetSize(2400, 1080);
    }

    public void Dispose() => m_Host.Reset();

    private ResolutionSettings Settings()
    {
        var root = UiKit.Inactive("Resolution");
        var settings = root.AddComponent<ResolutionSettings>().Set("m_ResolutionScalingIndex", m_Index)
            .Set("m_ResolutionPercentages", m_Percentages).Set("m_ChangeResolution", m_Change);
        root.SetActive(true);
        return settings;
    }

    [Fact]
    public void TheListIsMeasuredOnTheFirstStartStoredAndKeptAfterwards()
    {
        var settings = Settings();

        // Each entry is the screen size times its percentage, for example 2400 x 0.35 = 840 and
        // 1080 x 0.35 = 378.
        Assert.Equal(new[] { new Vector2(2400, 1080), new Vector2(1800, 810), new Vector2(1200, 540), new Vector2(840, 378) }, settings.resolutions);
        Assert.Equal("[{\"x\":2400.0,\"y\":1080.0},{\"x\":1800.0,\"y\":810.0},{\"x\":1200.0,\"y\":540.0},{\"x\":840.0,\"y\":378.0}]",
            StoredSettings.GetString(ResolutionSettings.k_ResolutionsKey));
        // a later start on another screen reuses the stored list
        Screen.SetSize(1000, 500);
        Assert.Equal(new Vector2(1800, 810), Settings().resolutions[1]);
    }

    /// <summary>
    /// The four cases fail at different depths: text that does not parse, an object where a list is
    /// expected, a word in place of a number, and a well-formed entry with a negative size.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"x\":1}")]
    [InlineData("[{\"x\":\"wide\",\"y\":1}]")]
    [InlineData("[{\"x\":-5,\"y\":10}]")]
    public void ACorruptStoredListIsLoggedMeasuredAgainAndStored(string stored)
    {
        StoredSettings.SetString(ResolutionSettings.k_ResolutionsKey, stored);
        using var log = Log.Capture();

        var settings = Settings();

        Assert.Equal(4, settings.resolutions.Count);
        Assert.StartsWith("[{\"x\":2400.0", StoredSettings.GetString(ResolutionSettings.k_ResolutionsKey), StringComparison.Ordinal);
        Assert.Contains(log.Lines, l => l.level == LogLevel.Error && l.message.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void TheFirstApplyOfARunIsFullSizeAndTheNextChosenOneIsTheStoredIndex()
    {
        Settings();
        m_Index.value = (int)ResolutionSettings.EResolutionOptions.Percent50;

        m_Change.value = true;
        Assert.Equal((2400, 1080), (Screen.width, Screen.height));
        // The flag is already true, so this works only because writing an equal value still
        // notifies the listeners.
        m_Change.value = true;
        Assert.Equal((1200, 540), (Screen.width, Screen.height));
        // the share follows the window: a resized window keeps half of its own size
        Screen.SetSize(1280, 720);
        // The rendered size is half the window, while the window keeps its full 1280 by 720.
        // Clearing the flag afterwards renders at the full window size again.
        Assert.Equal((640, 360, 1280, 720), (Screen.width, Screen.height, Screen.windowWidth, Screen.windowHeight));
        m_Change.value = false;
        Assert.Equal((1280, 720), (Screen.width, Screen.height));
    }

    /// <summary>
    /// The limit is exclusive: 30 passes and 29 lowers the choice to index 1. An average of 10 is
    /// ignored while its benchmark is unfinished. In the last case the first benchmark passes, but
    /// the second is below the limit, and one such result is enough.
    /// </summary>
    [Theory]
    [InlineData(30, true, 30, true, 0)]
    [InlineData(29, true, 30, true, 1)]
    [InlineData(10, false, 30, true, 0)]
    [InlineData(45, true, 29, true, 1)]
    public void ABenchmarkUnderTheLimitLowersTheChoice(int firstAverage, bool firstDone, int secondAverage, bool secondDone, int expectedIndex)
    {
        BenchmarkInfo(firstAverage, firstDone, out var first);
        BenchmarkInfo(secondAverage, secondDone, out var second);
        var root = UiKit.Inactive("Benchmark");
        root.AddComponent<ResolutionBenchmark>().Set("m_FPSLimit", 30).Set("m_ResolutionOption", ResolutionSettings.EResolutionOptions.Percent75)
            .Set("m_ResolutionScalingIndex", m_Index).Set("m_Benchmarks", new[] { first, second });
        root.SetActive(true);
        // Set after activation, so that only the evaluation started by the next write can account
        // for the index.
        m_Index.value = 0;

        first.m_BenchmarkCompleted!.value = firstDone;

        Assert.Equal(expectedIndex, m_Index.value);
    }

    /// <summary>
    /// The average is written before the finished flag, so whoever hears the flag finds the figure
    /// in place.
    /// </summary>
    private static void BenchmarkInfo(int average, bool done, out ResolutionBenchmark.BenchmarkInfo info)
    {
        info = new ResolutionBenchmark.BenchmarkInfo { m_BenchmarkCompleted = ConfigAsset.Create<BoolEvent>(), m_FpsAvg = ConfigAsset.Create<IntEvent>() };
        info.m_FpsAvg.value = average;
        info.m_BenchmarkCompleted.value = done;
    }

    [Fact]
    public void ACollectorMeasuresUncappedOnceAndRestoresTheTarget()
    {
        var complete = ConfigAsset.Create<BoolEvent>();
        var fps = ConfigAsset.Create<IntEvent>();
        Application.targetFrameRate = 60;
        var root = UiKit.Inactive("Collector");
        root.AddComponent<AverageFramerateCollector>().Set("m_Complete", complete).Set("m_FPS", fps).Set("m_CollectionLenghtInFrames", 4);
        root.SetActive(true);

        // Steps of 0.05 s mean 1 / 0.05 = 20 frames per second, whichever of them are counted. The
        // first step must already have lifted the cap; the four that follow complete the
        // collection, after which the target of 60 returns and the object removes itself.
        m_Host.Step(0.05f);
        Assert.Equal(AverageFramerateCollector.UncappedFrameRate, Application.targetFrameRate);
        for (int i = 0; i < 4; i++)
            m_Host.Step(0.05f);

        Assert.Equal((true, 20, 60), (complete.value, fps.value, Application.targetFrameRate));
        Assert.Null(SceneObject.Find("Collector"));

        // a second collector sees the finished flag and changes nothing
        var again = UiKit.Inactive("Collector");
        again.AddComponent<AverageFramerateCollector>().Set("m_Complete", complete).Set("m_FPS", fps);
        again.SetActive(true);
        m_Host.Step(0.05f);
        Assert.Equal(60, Application.targetFrameRate);
    }

    /// <summary>
    /// A stored "True" wins over the flag's false, and the true response runs twice, so whatever
    /// hangs on it must bear repetition. With nothing stored, the false response runs once and no
    /// value is written.
    /// </summary>
    [Theory]
    [InlineData("True", false, 2, 0, "True")]
    [InlineData(null, false, 0, 1, "")]
    public void TheControlLayoutFlagRunsItsResponseAndIsStored(string? stored, bool flag, int trueRuns, int falseRuns, string storedAfter)
    {
        // Has to be stored before activation to be found at start; null leaves the key absent.
        if (stored != null)
            StoredSettings.SetString(CustomControlsDisplay.k_StoredKey, stored);
        var uses = ConfigAsset.Create<BoolEvent>();
        uses.value = flag;
        int trues = 0, falses = 0;
        var onTrue = new ResponseList();
        onTrue.AddListener(() => trues++);
        var onFalse = new ResponseList();
        onFalse.AddListener(() => falses++);
        var root = UiKit.Inactive("Controls");
        root.AddComponent<CustomControlsDisplay>().Set("m_UsesCustomLayout", uses).Set("m_TrueEvent", onTrue).Set("m_FalseEvent", onFalse);
        root.SetActive(true);
        m_Host.Step(0f);

        Assert.Equal((trueRuns, falseRuns, storedAfter), (trues, falses, StoredSettings.GetString(CustomControlsDisplay.k_StoredKey)));
    }

    /// <summary>
    /// The minimum itself is enough: grade 2 of 2 is shown, grade 1 of 2 is hidden.
    /// </summary>
    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(1, 2, false)]
    public void TheQualityGateShowsItsObjectFromTheMinimumGradeOn(int grade, int minimum, bool shown)
    {
        var quality = ConfigAsset.Create<IntEvent>();
        quality.value = grade;
        var root = UiKit.Inactive("HighOnly");
        root.AddComponent<QualityBasedGOActivator>().Set("m_QualitySetting", quality).Set("m_MinimumQualityGradeRequirement", minimum);
        root.SetActive(true);
        m_Host.Step(0f);

        Assert.Equal(shown, root.activeSelf);
        // hidden, it still hears the grade
        quality.value = minimum;
        // The component sits on the object it hides, so its listener must outlive deactivation or
        // the object could never come back.
        Assert.True(root.activeSelf);
    }

    [Fact]
    public void TheOverlayShowsNoAverageUntilItsFirstWindowHasPassed()
    {
        var pong = ConfigAsset.Create<Pong>();
        pong.rtt = 0.042;
        var root = UiKit.Inactive("Fps", rect: true);
        var text = root.AddComponent<Text>();
        var overlay = root.AddComponent<FPSDisplay>().Set("m_Pong", pong).Set("m_AverageTime", 1f);
        root.SetActive(true);
        // Set after activation, so the zero asserted below shows that the overlay turns vertical
        // sync off while it runs.
        QualitySettings.vSyncCount = 1;

        // Five steps cover 0.5 s of the 1 s window, so the average is still 0. Seven more bring it
        // to 1.2 s, past the window, and 0.1 s per frame gives 10. The round trip of 0.042 s is
        // shown as 42 ms.
        for (int i = 0; i < 5; i++)
            m_Host.Step(0.1f);
        Assert.Equal(0f, overlay.averageFps);
        Assert.Equal(0, QualitySettings.vSyncCount);
        Assert.Contains("(0 avg)", text.text, StringComparison.Ordinal);
        Assert.EndsWith("RR)\n 42 PingMs", text.text, StringComparison.Ordinal);
        for (int i = 0; i < 7; i++)
            m_Host.Step(0.1f);
        Assert.Equal(10f, overlay.averageFps, 2);
    }

    /// <summary>
    /// A wider screen gives 2 / 1.7778 = 1.125. For a narrower one the plain quotient would be
    /// 0.75, and the result is its inverse, 1.3333, not a value held at one.
    /// </summary>
    [Theory]
    [InlineData(2f, 1.125f)]
    [InlineData(16f / 9f, 1f)]
    [InlineData(4f / 3f, 1.3333f)]
    public void TheBackdropScaleIsTheAspectRatioOverTheReferenceNeverBelowOne(float aspect, float expected)
        => Assert.Equal(expected, ManualAspectScaler.Ratio(aspect, 1920f / 1080f), 3);

    [Fact]
    public void TheStoreLinkNamesTheApplication()
    {
        var opened = new List<string>();
        // Replacing the opener records the address in the list instead of handing it to the
        // platform.
        Application.urlOpener = opened.Add;
        Application.identifier = "com.example.sniper";
        var root = UiKit.Inactive("Store");
        root.AddComponent<NavigateToStore>();
        root.SetActive(true);

        root.GetComponent<NavigateToStore>()!.Navigate();

        Assert.Equal(new[] { "market://details?id=com.example.sniper" }, opened);
    }

    /// <summary>
    /// The effect at the weapon's index takes the value of its condition, and the other effects are
    /// cleared. Case one copies condition 1, true, to effect 0. Case two copies condition 0, false,
    /// to effect 1 and clears effect 0. In case three index 2 lies past both flags, so nothing is
    /// set, yet effect 0 is still cleared.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true, new[] { true, false })]
    [InlineData(1, 0, false, new[] { false, false })]
    [InlineData(2, 0, true, new[] { false, false })]
    public void APremiumWeaponSetsItsEffectFlagFromItsConditionOnce(int effect, int condition, bool conditionValue, bool[] expected)
    {
        var fields = DataAssets.Enum("WeaponPremiumFields", "PremiumEffect", "PremiumCondition");
        var weapons = DataAssets.Metas(DataAssets.Meta("usa_rifle_04", DataAssets.Linked(new EnumLinkedData(fields, DataAssets.Int(effect), DataAssets.Int(condition)))));
        var id = ConfigAsset.Create<StringEvent>();
        id.value = "usa_rifle_04";
        // The first effect starts as true, so that a flag left over from before is seen to be
        // cleared.
        var effects = Flags(true, false);
        var conditions = Flags(false, conditionValue);
        var root = UiKit.Inactive("Premium");
        root.AddComponent<WeaponPremiumBonus>().Set("m_MetaId", id).Set("m_MetaData", weapons).Set("m_PremiumConditions", conditions)
            .Set("m_PremiumEffects", effects).Set("m_PremiumEffect", new EnumValue(fields, 0)).Set("m_PremiumCondition", new EnumValue(fields, 1));
        root.SetActive(true);
        m_Host.Step(0f);

        Assert.Equal(expected, effects.data.Select(f => f.value));
    }

    private static BoolEventContainer Flags(params bool[] values)
    {
        var container = ConfigAsset.Create<BoolEventContainer>();
        container.m_Data = values.Select(v =>
        {
            var flag = ConfigAsset.Create<BoolEvent>();
            flag.value = v;
            return flag;
        }).ToArray();
        return container;
    }
}
