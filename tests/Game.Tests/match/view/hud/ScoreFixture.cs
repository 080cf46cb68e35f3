/*
 * Builds a working score panel in memory and turns what it shows into plain strings for the score
 * tests. The constructor creates the counters, the scoring and medal configurations and an
 * inactive panel, links them, and activates the panel last. A test packs an event with Event,
 * hands it to stats.ParseScoreBitField, and calls Step to let the controller's queue run. Step
 * notices a line leaving the queue and looks its colour up in m_Names, which Entry filled while
 * the panel was built, then adds the result to shown.
 */
using System.Reflection;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;
using SOEvents;
using Offsets = Fennick.ScoreMaskUtils.MaskOffsets;

namespace Game.Tests.Match.View.Hud;

/// <summary>
/// A score panel over its own counters: body 10, head 20, body kill 100, head kill 150, spotting 20, assist 30,
/// revenge 50, death −5; body multipliers [1, 2], head [1, 1.5, 3]; kill combo 25 capped at 3, spotting combo 10
/// capped at 5; the under-level configuration gives a body kill 40. Every line entry has a colour of its own, so a
/// shown line names its entry.
/// </summary>
internal sealed class ScoreFixture
{
    /// <summary>
    /// The offset is a non-public field, so it is written by reflection. The lookup is by name:
    /// after a rename it gives null, and the first SetValue fails.
    /// </summary>
    private static readonly FieldInfo s_Mask = typeof(ScoreMaskEvent).GetField("m_MaskOffset", BindingFlags.NonPublic | BindingFlags.Instance)!;
    /// <summary>
    /// Maps a line's colour back to its entry name. Its Count also numbers the entries, so entries
    /// must only be added through Entry.
    /// </summary>
    private readonly Dictionary<Color, string> m_Names = new();
    /// <summary>
    /// Queue length just before the frame; it is read afresh for each frame because tests queue
    /// events between calls of Step.
    /// </summary>
    private int m_LastQueued;

    public readonly PlayerStatisticsData stats = ConfigAsset.Create<PlayerStatisticsData>();
    public readonly ScoringConfig scoring = ConfigAsset.Create<ScoringConfig>();
    public readonly ScoringConfig underlevel = ConfigAsset.Create<ScoringConfig>();
    public readonly BattleMedalsConfig medals = ConfigAsset.Create<BattleMedalsConfig>();
    public readonly SOEvent hide = ConfigAsset.Create<SOEvent>();
    public readonly BoolEvent forced = ConfigAsset.Create<BoolEvent>();
    public readonly Score score;
    public readonly ScoreAnimationController controller;
    public readonly ScoreAnimator total;
    public readonly ScoreChangeAnimator lines;
    public readonly Animator[] lineAnimators = new Animator[3];
    public readonly Text[] lineTexts = new Text[3];
    /// <summary>
    /// Grows over several calls of Step, so a test that wants only the newer lines has to clear it.
    /// </summary>
    public readonly List<string> shown = new();

    public ScoreFixture(float lifeTime = 2f, float maxLifeTime = 4f)
    {
        // Walks the public ScoreMaskEvent fields, so a counter added to PlayerStatisticsData is
        // picked up here and throws in OffsetOf until it has a case there.
        foreach (var field in typeof(PlayerStatisticsData).GetFields().Where(f => f.FieldType == typeof(ScoreMaskEvent)))
        {
            var counter = ConfigAsset.Create<ScoreMaskEvent>(field.Name);
            // Tells the counter which bits of an event field are its own; it is set before the
            // counter is handed to the statistics.
            s_Mask.SetValue(counter, OffsetOf(field.Name));
            field.SetValue(stats, counter);
        }
        // Offsets left out of this list have no points. FastKill is one of them, and a test uses
        // it for a line that shows zero.
        scoring.m_EventScores = Scores((Offsets.Bodyshots, 10), (Offsets.Headshots, 20), (Offsets.BodyshotKill, 100), (Offsets.HeadshotKill, 150),
            (Offsets.Spottings, 20), (Offsets.Assists, 30), (Offsets.Revenge, 50), (Offsets.Death, -5));
        // The shot's streak is the index, and beyond the end the last value counts: a head shot at
        // streak 1 gives 20 * 1.5 = 30, at streak 7 it gives 20 * 3 = 60.
        scoring.m_BodyHitStreakMultipliers = [1f, 2f];
        scoring.m_HeadHitStreakMultipliers = [1f, 1.5f, 3f];
        scoring.m_KillStreakMultiplier = 25;
        scoring.m_KillStreakCap = 3;
        scoring.m_SpottingStreakMultiplier = 10;
        scoring.m_SpottingStreakCap = 5;
        // The numbers differ from the ordinary ones (40 for 100, a combo of 5 for 25), so a line
        // tells which configuration it was reckoned with.
        underlevel.m_EventScores = Scores((Offsets.BodyshotKill, 40));
        underlevel.m_KillStreakMultiplier = 5;
        underlevel.m_KillStreakCap = 3;
        medals.Parse(new Dictionary<Fennick.VarnexData.EBattleMedalTypes, Fennick.VarnexData.GetConfigResponse.BattleMedalConfig>
        {
            [Fennick.VarnexData.EBattleMedalTypes.Killer] = new() { goal = 3 },
            [Fennick.VarnexData.EBattleMedalTypes.Avenger] = new() { goal = 2 },
        });

        var root = new SceneObject("ScorePanel", typeof(RectTransform));
        // Stays inactive until the controller and Score have their references, because the
        // components would otherwise start on empty fields.
        root.SetActive(false);
        total = root.AddComponent<ScoreAnimator>();
        total.m_Animator1 = new SceneObject("Total1").AddComponent<Animator>();
        total.m_Animator2 = new SceneObject("Total2").AddComponent<Animator>();
        total.m_TextField1 = Child(root, "TotalText1").AddComponent<Text>();
        total.m_TextField2 = Child(root, "TotalText2").AddComponent<Text>();
        lines = root.AddComponent<ScoreChangeAnimator>();
        var phrases = ConfigAsset.Create<PhraseIdContainer>();
        // Phrase i sits at index i. Entry hands out indices from 1 upwards, so they have to stay
        // below 40 to hit this table.
        phrases.m_Data = Enumerable.Range(0, 40).Select(i => new PhraseId(null, i)).ToArray();
        lines.m_ScoreTexts = new ScoreChangeAnimator.ScoreComponents[3];
        for (int i = 0; i < 3; i++)
        {
            var line = Child(root, "Line" + i);
            lineAnimators[i] = line.AddComponent<Animator>();
            lineTexts[i] = line.AddComponent<Text>();
            var display = line.AddComponent<PhraseContainerIndexDisplay>();
            // Both fields of the display are non-public and set by reflection; m_Text is the same
            // Text object that the line uses as its m_TextField.
            typeof(PhraseContainerIndexDisplay).GetField("m_Phrases", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(display, phrases);
            typeof(PhraseContainerIndexDisplay).GetField("m_Text", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(display, lineTexts[i]);
            lines.m_ScoreTexts[i] = new ScoreChangeAnimator.ScoreComponents { m_Animator = lineAnimators[i], m_TextField = lineTexts[i], m_PhraseDisplay = display };
        }
        controller = root.AddComponent<ScoreAnimationController>();
        controller.m_HideScore = hide;
        controller.m_Score = total;
        controller.m_ScoreChange = lines;
        controller.m_LifeTime = lifeTime;
        controller.m_MaxLifeTime = maxLifeTime;
        controller.m_IterationDuration = 1f;
        controller.m_AppearDuration = 0.5f;
        // One entry for each offset, named after the enum member, which is why the expected lines
        // in the tests end in names such as "BodyshotKill".
        controller.m_ScoringAnimationData = Enum.GetValues<Offsets>().Select(o => Entry(o.ToString(), o)).ToArray();
        controller.m_ComboAnimationData = [Entry("KillCombo"), Entry("MarkCombo")];
        controller.m_SpecialObjectAnimationData = [Entry("Pumpkin"), Entry("Snowman"), Entry("CptSnowman")];
        score = root.AddComponent<Score>();
        score.m_Animation = controller;
        score.m_PlayerStatisticsData = stats;
        score.m_ScoringConfig = scoring;
        score.m_UnderlevelScoringConfig = underlevel;
        score.m_BattleMedalsConfig = medals;
        score.m_ForcedRespawnReceived = forced;
        root.SetActive(true);
    }

    /// <summary>
    /// Shifts each value to its offset and joins them with OR; a value of 1 at an offset of 16
    /// gives 65536. The width is not checked, so a value too large for its field runs into the bits
    /// above, and naming one offset twice merges the values and does not add them.
    /// </summary>
    public static long Event(params (Offsets Offset, long Value)[] fields) =>
        fields.Aggregate(0L, (field, f) => field | (f.Value << (int)f.Offset));

    /// <summary>Steps frame by frame and records every line as it leaves the queue: "points entry".</summary>
    public void Step(HeadlessHost host, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            m_LastQueued = controller.queued;
            host.Step();
            // A shorter queue after the frame means a line has left. One string is added per
            // frame, however far the length fell.
            if (controller.queued < m_LastQueued)
            {
                // Takes the slot just before lines.index in the ring of three: index 0 gives 2, 1
                // gives 0 and 2 gives 1.
                int slot = (lines.index + 2) % 3;
                string text = lineTexts[slot].text.Trim();
                // A line without points has an empty text, which is recorded as "0" so that the
                // string still starts with a number.
                shown.Add((text.Length > 0 ? text + " " : "0 ") + m_Names[lineTexts[slot].color]);
            }
        }
    }

    private ScoreAnimationController.ScoreAnimationData Entry(string name, Offsets mask = default)
    {
        // The red part is 1/64 for the first entry, 2/64 for the second and so on. Such fractions
        // are exact in a float, so the colour read back from the text equals the dictionary key.
        var color = new Color((m_Names.Count + 1) / 64f, 0f, 0f, 1f);
        m_Names[color] = name;
        // The line above has already raised Count, so the first entry gets phrase index 1, not 0.
        return new ScoreAnimationController.ScoreAnimationData { m_PhraseIndex = m_Names.Count, m_MaskOffset = mask, m_TextColor = color };
    }

    private static SceneObject Child(SceneObject root, string name)
    {
        var child = new SceneObject(name, typeof(RectTransform));
        child.transform.SetParent(root.transform, false);
        return child;
    }

    private static List<ScoringConfig.ScoreOnEvent> Scores(params (Offsets Mask, int Score)[] scores) =>
        scores.Select(s => new ScoringConfig.ScoreOnEvent { m_MaskOffset = s.Mask, m_Score = s.Score }).ToList();

    /// <summary>
    /// Works from the field names of PlayerStatisticsData; an unknown name throws, so a counter
    /// cannot silently end up with the wrong bits.
    /// </summary>
    private static Offsets OffsetOf(string field) => field switch
    {
        "m_BodyShots" => Offsets.Bodyshots,
        "m_HeadShots" => Offsets.Headshots,
        "m_HeadKills" => Offsets.HeadshotKill,
        "m_BodyKills" => Offsets.BodyshotKill,
        "m_MarkKills" => Offsets.MarkKill,
        "m_FastKills" => Offsets.FastKill,
        "m_RevengeKills" => Offsets.Revenge,
        "m_CoverKills" => Offsets.CoverKill,
        "m_Spottings" => Offsets.Spottings,
        "m_Assists" => Offsets.Assists,
        "m_Deaths" => Offsets.Death,
        _ => throw new ArgumentOutOfRangeException(nameof(field), field, "no counter"),
    };
}
