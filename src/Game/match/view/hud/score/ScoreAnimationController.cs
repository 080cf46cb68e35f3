/*
 * Collects score, combo and special object lines in one queue, which Update empties with a pause
 * of m_IterationDuration between lines. A line taken out goes to both animators and restarts the
 * life time, whose end calls Disable. The life time comes from SetStreakProgress and is read when
 * a line is taken out, so a streak change affects the next line and not the one on display. The
 * m_HideScore event drops the queue and closes the display early.
 */
using Engine;
using Fennick.Animation;
using Fennick.VarnexData;
using SOEvents;
using FB = Fennick.FlatBuffers;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Queues the score lines under the crosshair and lets them out at most one per iteration, with the burst's total;
/// the display closes a streak-dependent time after the last line. Medals skip the queue and pop up at once.
/// </summary>
public class ScoreAnimationController : SceneComponent
{
    /// <summary>
    /// The numbers are indices into m_ComboAnimationData, so the entries of that array must keep
    /// this order.
    /// </summary>
    public enum ECombo
    {
        Kill = 0,
        Mark = 1,
    }

    [Serializable]
    public class ScoreAnimationData
    {
        public int m_PhraseIndex;
        /// <summary>
        /// The key by which AddScoreAnimation searches m_ScoringAnimationData; the combo and
        /// special object arrays are read by index instead.
        /// </summary>
        public ScoreMaskUtils.MaskOffsets m_MaskOffset;
        public Color m_TextColor = Color.White;
    }

    public static string s_SpecialObjectError = "ScoreAnimationController::Score Animation data for SpecialObject:{0} was not found";
    public static string s_ScoringError = "ScoreAnimationController::Score Animation data for mask:{0} was not found";

    public SOEvent m_HideScore;
    public ScoreAnimator m_Score;
    public ScoreChangeAnimator m_ScoreChange;
    public CarouselAnimator m_MedalAnimator;
    public float m_LifeTime = 2f;
    public float m_MaxLifeTime = 4f;
    public float m_IterationDuration = 1f;
    public float m_AppearDuration = 1f;
    public ScoreAnimationData[] m_ScoringAnimationData = Array.Empty<ScoreAnimationData>();
    public ScoreAnimationData[] m_ComboAnimationData = Array.Empty<ScoreAnimationData>();
    public ScoreAnimationData[] m_SpecialObjectAnimationData = Array.Empty<ScoreAnimationData>();

    [NonSerialized] private readonly Queue<(int points, ScoreAnimationData data)> m_Queue = new();
    /// <summary>
    /// Starts at the largest float, so the first line does not wait for an iteration to pass.
    /// </summary>
    [NonSerialized] private float m_DelayElapsed = float.MaxValue;
    [NonSerialized] private float m_LifeTimeLeft;
    /// <summary>
    /// NaN means that no streak has been reported yet; calculatedLifetime then gives m_LifeTime.
    /// </summary>
    [NonSerialized] private float m_CalculatedLifetime = float.NaN;
    [NonSerialized] private Action? m_Finish;

    /// <summary>
    /// True while lines wait or the last one is still on display.
    /// </summary>
    public bool isRunning => m_Queue.Count > 0 || m_LifeTimeLeft > 0f;

    internal int queued => m_Queue.Count;

    internal float calculatedLifetime => float.IsNaN(m_CalculatedLifetime) ? m_LifeTime : m_CalculatedLifetime;

    protected override void Start()
    {
        // Turns a duration into a rate: 0.5 s becomes 2 per second. A duration of 0 or less
        // becomes 0 instead of dividing by zero.
        float iteration = m_IterationDuration > 0f ? 1f / m_IterationDuration : 0f;
        float appear = m_AppearDuration > 0f ? 1f / m_AppearDuration : 0f;
        m_Score?.Initialize(iteration, appear);
        m_ScoreChange?.Initialize(iteration, appear);
        if (m_HideScore != null)
        {
            m_Finish = FinishAnimation;
            m_HideScore.Register(m_Finish);
        }
    }

    protected override void OnDestroy()
    {
        if (m_HideScore != null && m_Finish != null)
            m_HideScore.Unregister(m_Finish);
    }

    public void AddScoreAnimation(int score, ScoreMaskUtils.MaskOffsets mask)
    {
        foreach (var data in m_ScoringAnimationData)
        {
            // The first entry with this mask wins; a mask without an entry queues nothing.
            if (data != null && data.m_MaskOffset == mask)
            {
                m_Queue.Enqueue((score, data));
                return;
            }
        }
    }

    public void AddScoreStreakAnimation(int score, int max, int multiplier, ECombo combo)
    {
        // Streaks of 0 and below make no line, nor does a combo without an entry in the array.
        if (score <= 0 || (int)combo < 0 || (int)combo >= m_ComboAnimationData.Length || m_ComboAnimationData[(int)combo] is not { } data)
            return;
        // The cap limits the streak before multiplying: a streak of 7 with a cap of 5 and a
        // multiplier of 10 is worth 50.
        m_Queue.Enqueue((multiplier * System.Math.Min(score, max), data));
    }

    public void AddSpecialObjectAnimation(FB.SpecialObjectType type)
    {
        int index = (int)type;
        if (index < 0 || index >= m_SpecialObjectAnimationData.Length || m_SpecialObjectAnimationData[index] is not { } data)
            return;
        // Queued with 0 points, as the line carries no score of its own.
        m_Queue.Enqueue((0, data));
    }

    public void AddMedalAnimation(EBattleMedalTypes type) => m_MedalAnimator?.RunAnimation(new MedalAnimationData(type));

    /// <summary>
    /// The display time grows with the streak from the life time towards the full one. A streak below 0 (just reset)
    /// counts as 0 and a cap below 1 as 1, so the time never falls under the life time nor divides by zero.
    /// </summary>
    public void SetStreakProgress(int streak, int maxStreak)
    {
        // The cast comes before the division, which would otherwise drop the fraction. A streak of
        // 2 out of 4 is 0.5, and life times of 2 and 4 s then give 3 s.
        float share = (float)System.Math.Max(streak, 0) / System.Math.Max(maxStreak, 1);
        m_CalculatedLifetime = m_LifeTime + share * (m_MaxLifeTime - m_LifeTime);
    }

    public void FinishAnimation()
    {
        if (!isRunning)
            return;
        m_Queue.Clear();
        // The iteration delay is left alone, so a line queued right after this still waits for the
        // rest of it.
        m_LifeTimeLeft = 0f;
        Disable();
    }

    public void Disable()
    {
        m_Score?.Disable();
        m_ScoreChange?.Disable();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (m_DelayElapsed < m_IterationDuration)
        {
            // The frame that completes the wait just adds its time; the next line leaves the queue
            // one frame later at the earliest.
            m_DelayElapsed += dt;
        }
        else if (m_Queue.Count > 0)
        {
            var (points, data) = m_Queue.Dequeue();
            m_Score?.ShowScore(points);
            m_ScoreChange?.ShowScore(points, data);
            m_DelayElapsed = 0f;
            m_LifeTimeLeft = calculatedLifetime;
            // a display time that is not positive would never count down to its close
            if (m_LifeTimeLeft <= 0f)
            {
                // Zeroed so that isRunning depends on the queue alone; lines still waiting follow
                // at the usual pace.
                m_LifeTimeLeft = 0f;
                Disable();
                return;
            }
        }
        // Counts down while lines wait too, so a life time shorter than the iteration closes the
        // display between two lines.
        if (m_LifeTimeLeft > 0f)
        {
            m_LifeTimeLeft -= dt;
            if (m_LifeTimeLeft <= 0f)
                Disable();
        }
    }
}
