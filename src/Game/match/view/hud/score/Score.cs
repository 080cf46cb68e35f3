/*
 * Listens to the counters of the player statistics and passes what they report to the animation
 * controller. Awake builds the delegates and subscribes them through Register, which OnDestroy
 * calls again to remove them. Point callbacks look up the score for the mask and queue a line;
 * streak callbacks raise a counter, may queue a combo line and try for a medal. Kill and spotting
 * streaks also feed UpdateLifetime, which sets how long the display stays open. A respawn that is
 * not forced puts the streaks back to s_DefaultStreak.
 */
using Engine;
using Fennick.Configs;
using Fennick.VarnexData;
using SOEvents;
using FB = Fennick.FlatBuffers;
using Offsets = Fennick.ScoreMaskUtils.MaskOffsets;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Turns the player's score counters into score lines: the points of each event from the scoring configuration (the
/// under-level one when the server flags the event), kill and spotting streaks with their combo lines, and the
/// battle medals they earn, which are counted in the match statistics.
/// </summary>
public class Score : SceneComponent
{
    /// <summary>
    /// Starting at -1 makes the first event a streak of 0, for which the controller queues no combo
    /// line; the second event gives 1 and the first combo.
    /// </summary>
    public static int s_DefaultStreak = -1;

    public ScoreAnimationController m_Animation;
    public PlayerStatisticsData m_PlayerStatisticsData;
    public ScoringConfig m_ScoringConfig;
    public ScoringConfig m_UnderlevelScoringConfig;
    public BattleMedalsConfig m_BattleMedalsConfig;
    public BoolEvent m_ForcedRespawnReceived;

    [NonSerialized] private int m_MaxStreakCap = 1;
    [NonSerialized] private int m_KillStreak = s_DefaultStreak;
    [NonSerialized] private int m_SpottingStreak = s_DefaultStreak;
    [NonSerialized] private int m_MarkKillStreak = s_DefaultStreak;
    [NonSerialized] private int m_CoverKillStreak = s_DefaultStreak;

    // made once, so registering and the notifications allocate nothing
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_AddScore;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_AddShotScore;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_AddRevengeScore;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_CreateKillStreak;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_CreateMarkStreak;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_CreateCoverKillStreak;
    [NonSerialized] private ScoreMaskEvent.ValueChangedDelegate m_CreateMarkKillStreak;
    [NonSerialized] private PlayerStatisticsData.SpecialObjectKillDelegate m_SpecialObjectKill;
    [NonSerialized] private Action m_ForcedRespawn;
    /// <summary>
    /// Stays false if Awake stops early, which keeps OnDestroy from reading counters of missing
    /// statistics.
    /// </summary>
    [NonSerialized] private bool m_Registered;

    internal int killStreak => m_KillStreak;

    internal int spottingStreak => m_SpottingStreak;

    protected override void Awake()
    {
        m_AddScore = AddScore;
        m_AddShotScore = AddShotScore;
        m_AddRevengeScore = AddRevengeScore;
        m_CreateKillStreak = CreateKillStreak;
        m_CreateMarkStreak = CreateMarkStreak;
        m_CreateCoverKillStreak = CreateCoverKillStreak;
        m_CreateMarkKillStreak = CreateMarkKillStreak;
        m_SpecialObjectKill = OnSpecialObjectKill;
        m_ForcedRespawn = OnForcedRespawnReceived;
        // The callbacks use these three without null checks, so nothing is subscribed unless all
        // of them are set.
        if (m_PlayerStatisticsData == null || m_ScoringConfig == null || m_Animation == null)
        {
            Engine.Log.Error($"{nameof(Score)}::{nameof(Awake)} the statistics, scoring configuration or animation is missing on {sceneObject.name}; no score is shown", this);
            return;
        }
        // taken here too, since the counters may notify before the first frame
        m_MaxStreakCap = MaxStreakCap();
        Register(true);
    }

    /// <summary>
    /// Also runs after Awake has stopped early, so both calls accept a missing configuration or
    /// animation.
    /// </summary>
    protected override void Start()
    {
        m_MaxStreakCap = MaxStreakCap();
        UpdateLifetime();
    }

    /// <summary>
    /// The larger cap is the full scale of the display time: caps of 5 and 3 give 5. Without a
    /// configuration it is 1.
    /// </summary>
    private int MaxStreakCap() =>
        m_ScoringConfig != null ? System.Math.Max(m_ScoringConfig.m_KillStreakCap, m_ScoringConfig.m_SpottingStreakCap) : 1;

    protected override void OnDestroy()
    {
        if (m_Registered)
            Register(false);
    }

    /// <summary>
    /// One list serves adding and removing, so a counter added here is also released on destroy.
    /// </summary>
    private void Register(bool add)
    {
        m_Registered = add;
        var s = m_PlayerStatisticsData;
        // several callbacks on one counter run in this order: a kill's points line comes before its streak line
        Listen(s.m_Assists, m_AddScore, add);
        Listen(s.m_BodyKills, m_AddScore, add);
        Listen(s.m_BodyShots, m_AddShotScore, add);
        Listen(s.m_Deaths, m_AddScore, add);
        Listen(s.m_FastKills, m_AddScore, add);
        Listen(s.m_HeadKills, m_AddScore, add);
        Listen(s.m_HeadShots, m_AddShotScore, add);
        Listen(s.m_MarkKills, m_AddScore, add);
        Listen(s.m_RevengeKills, m_AddRevengeScore, add);
        Listen(s.m_Spottings, m_AddScore, add);
        // The kill counters are listened to a second time; body and head kills feed the same
        // streak.
        Listen(s.m_BodyKills, m_CreateKillStreak, add);
        Listen(s.m_HeadKills, m_CreateKillStreak, add);
        Listen(s.m_Spottings, m_CreateMarkStreak, add);
        Listen(s.m_CoverKills, m_CreateCoverKillStreak, add);
        Listen(s.m_MarkKills, m_CreateMarkKillStreak, add);
        if (add)
            s.m_OnSpecialObjectKill += m_SpecialObjectKill;
        else
            s.m_OnSpecialObjectKill -= m_SpecialObjectKill;
        if (m_ForcedRespawnReceived != null)
        {
            if (add)
                m_ForcedRespawnReceived.Register(m_ForcedRespawn);
            else
                m_ForcedRespawnReceived.Unregister(m_ForcedRespawn);
        }
    }

    private static void Listen(ScoreMaskEvent? counter, ScoreMaskEvent.ValueChangedDelegate callback, bool add)
    {
        // A counter missing from the statistics is skipped, and its events give no score.
        if (counter == null)
            return;
        if (add)
            counter.RegisterListener(callback);
        else
            counter.UnregisterListener(callback);
    }

    public void AddScore(int value, long field, Offsets mask)
    {
        int points = GetScoringConfig(field).FindScore(mask);
        // A negative result queues nothing, while 0 points still make a line.
        if (points >= 0)
            m_Animation.AddScoreAnimation(points, mask);
    }

    public void AddShotScore(int value, long field, Offsets mask)
    {
        var config = GetScoringConfig(field);
        int points = config.FindScore(mask);
        if (points < 0)
            return;
        float multiplier = mask switch
        {
            Offsets.Bodyshots => Multiplier(config.m_BodyHitStreakMultipliers, m_PlayerStatisticsData.m_BodyShots),
            Offsets.Headshots => Multiplier(config.m_HeadHitStreakMultipliers, m_PlayerStatisticsData.m_HeadShots),
            _ => 1f,
        };
        // The cast drops the fraction: 5 points with a multiplier of 1.5 give 7.5 and show as 7.
        m_Animation.AddScoreAnimation((int)(points * multiplier), mask);
    }

    public void AddRevengeScore(int value, long field, Offsets mask)
    {
        AddScore(value, field, mask);
        TryCreateMedal(value, EBattleMedalTypes.Avenger);
    }

    public void CreateKillStreak(int value, long field, Offsets mask)
    {
        // From -1, three kills give 0, 1 and 2. The third line is worth 2 times the multiplier if
        // the cap allows, and the medal check sees a count of 3.
        m_KillStreak++;
        UpdateLifetime();
        var config = GetScoringConfig(field);
        m_Animation.AddScoreStreakAnimation(m_KillStreak, config.m_KillStreakCap, config.m_KillStreakMultiplier, ScoreAnimationController.ECombo.Kill);
        TryCreateMedal(m_KillStreak, EBattleMedalTypes.Killer);
    }

    public void CreateMarkStreak(int value, long field, Offsets mask)
    {
        // Runs like the kill streak, with its own cap and multiplier; the display time follows
        // whichever of the two is higher.
        m_SpottingStreak++;
        UpdateLifetime();
        var config = GetScoringConfig(field);
        m_Animation.AddScoreStreakAnimation(m_SpottingStreak, config.m_SpottingStreakCap, config.m_SpottingStreakMultiplier, ScoreAnimationController.ECombo.Mark);
        TryCreateMedal(m_SpottingStreak, EBattleMedalTypes.Spotter);
    }

    public void CreateCoverKillStreak(int value, long field, Offsets mask)
    {
        // Counts towards a medal alone: it queues no combo line and leaves the display time as it
        // is.
        m_CoverKillStreak++;
        TryCreateMedal(m_CoverKillStreak, EBattleMedalTypes.LargeCalibre);
    }

    public void CreateMarkKillStreak(int value, long field, Offsets mask)
    {
        // Works like the cover streak; the points line for the same counter comes from AddScore.
        m_MarkKillStreak++;
        TryCreateMedal(m_MarkKillStreak, EBattleMedalTypes.Marksman);
    }

    /// <summary>
    /// The count is not used, so one notification makes one line whatever its count.
    /// </summary>
    public void OnSpecialObjectKill(FB.SpecialObjectType type, int count) => m_Animation.AddSpecialObjectAnimation(type);

    public void OnForcedRespawnReceived()
    {
        // an ordinary respawn ends the streaks, a forced one keeps them
        if (m_ForcedRespawnReceived != null && !m_ForcedRespawnReceived.value)
            ResetStreakCount();
    }

    public void ResetScore()
    {
        m_PlayerStatisticsData?.Reset();
        // Comes after the statistics reset, so callbacks that the reset may trigger cannot leave a
        // streak raised.
        ResetStreakCount();
    }

    public void ResetStreakCount()
    {
        m_KillStreak = s_DefaultStreak;
        m_SpottingStreak = s_DefaultStreak;
        m_MarkKillStreak = s_DefaultStreak;
        m_CoverKillStreak = s_DefaultStreak;
        // With the streaks at -1 the controller counts 0, and the display time falls back to its
        // base.
        UpdateLifetime();
    }

    public int GetHighestStreak()
    {
        if (m_ScoringConfig == null)
            return System.Math.Max(m_KillStreak, m_SpottingStreak);
        // Each streak is capped before the comparison. Kills of 7 with a cap of 5 and spottings of
        // 4 with a cap of 3 give 5, so the result stays within the larger cap.
        return System.Math.Max(System.Math.Min(m_KillStreak, m_ScoringConfig.m_KillStreakCap), System.Math.Min(m_SpottingStreak, m_ScoringConfig.m_SpottingStreakCap));
    }

    public void TryCreateMedal(int streak, EBattleMedalTypes type)
    {
        // Turns a streak into a number of events: a streak of 2 minus the default of -1 is 3.
        int count = streak - s_DefaultStreak;
        if (m_BattleMedalsConfig == null || !m_BattleMedalsConfig.IsScoreQualifying(type, count))
            return;
        m_PlayerStatisticsData?.AppendBattleMedal((int)type);
        m_Animation?.AddMedalAnimation(type);
    }

    /// <summary>
    /// A flagged event falls back to the ordinary configuration if there is no under-level one.
    /// </summary>
    public ScoringConfig GetScoringConfig(long field) =>
        IsScoreUnderleveled(field) && m_UnderlevelScoringConfig != null ? m_UnderlevelScoringConfig : m_ScoringConfig;

    public bool IsScoreUnderleveled(long field) => ScoreMaskUtils.GetScoreValue(field, Offsets.Underlevel) != 0;

    private void UpdateLifetime() => m_Animation?.SetStreakProgress(GetHighestStreak(), m_MaxStreakCap);

    private static float Multiplier(float[]? multipliers, ScoreMaskEvent? counter)
    {
        if (multipliers == null || multipliers.Length == 0)
            return 1f;
        // Clamping lets the last entry serve longer runs: index 5 in a table of 3 reads entry 2. A
        // missing counter reads entry 0.
        int index = System.Math.Clamp(counter != null ? counter.multiplierIndex : 0, 0, multipliers.Length - 1);
        return multipliers[index];
    }
}
