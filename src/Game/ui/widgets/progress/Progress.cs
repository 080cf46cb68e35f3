/*
 * Runs a random delay, a timed run and a random pause one after another, and writes the run's
 * share into a float channel. Update advances the first of these timers that is not yet full, so a
 * later phase cannot begin early. Start draws the delay and calls StartProgress; other callers arm
 * the run through the public start methods. m_Generating gates all the work in Update.
 */
using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>
/// A time-driven progress source: after a random delay it writes 0..1 into a float channel over its duration, and
/// optionally starts again after a random pause.
/// </summary>
public class Progress : SceneComponent
{
    [SerializeField] protected float m_DelayMin;
    [SerializeField] protected float m_DelayMax;
    [SerializeField] protected float m_Duration;
    [SerializeField] protected float m_RestartDelayTimeMin;
    [SerializeField] protected float m_RestartDelayTimeMax;
    [SerializeField] protected FloatEvent m_ProgressEvent;
    [SerializeField] protected bool m_BeginOnStart;
    [SerializeField] protected bool m_Restart;
    protected float m_Time;
    protected float m_DelayTime;
    protected float m_RestartTime;
    protected float m_DelayDuration;
    protected float m_RestartDuration;
    protected bool m_Generating;

    private readonly Random m_Random = new();

    protected override void Start()
    {
        if (!m_BeginOnStart)
            return;
        m_DelayDuration = Draw(m_DelayMin, m_DelayMax);
        m_DelayTime = 0f;
        StartProgress();
    }

    public void StartProgress()
    {
        // The pause is drawn anew for each run, while the delay timers stay untouched, so an
        // automatic restart does not wait for the delay again.
        m_RestartDuration = Draw(m_RestartDelayTimeMin, m_RestartDelayTimeMax);
        m_RestartTime = 0f;
        m_Time = 0f;
        m_Generating = true;
        Write(0f);
    }

    public void StartProgressWithNewTime(float time)
    {
        m_Duration = time;
        StartProgress();
    }

    public void StartWithElapsedTime(float time)
    {
        m_Time = time;
        Write(time / m_Duration);
        m_Generating = true;
    }

    public void StartWithElapsedProgress(float progress)
    {
        // Converts the share back to time: with a duration of 4, a progress of 0.25 sets m_Time to
        // 1 and Update carries on from there.
        m_Time = m_Duration * progress;
        Write(progress);
        m_Generating = true;
    }

    public void Continue() => m_Generating = true;

    public void Pause() => m_Generating = false;

    public void Stop(float progress)
    {
        m_Generating = false;
        Write(progress);
    }

    protected override void Update()
    {
        if (!m_Generating)
            return;
        var dt = Time.deltaTime;
        if (m_DelayTime < m_DelayDuration)
        {
            m_DelayTime += dt;
            return;
        }
        if (m_Time < m_Duration)
        {
            m_Time += dt;
            // Not limited: the last frame may write slightly more than 1.
            Write(m_Time / m_Duration);
            return;
        }
        if (!m_Restart)
            return;
        if (m_RestartTime < m_RestartDuration)
            m_RestartTime += dt;
        // Checked in the same frame that adds to the pause, so a pause of 0 restarts on the first
        // frame after the run is full.
        if (m_RestartDuration <= m_RestartTime)
            StartProgress();
    }

    /// <summary>
    /// NextDouble stays below 1: for bounds 2 and 5 a draw of 0.5 gives 3.5, and equal bounds give
    /// that bound.
    /// </summary>
    private float Draw(float min, float max) => min + (float)m_Random.NextDouble() * (max - min);

    private void Write(float value)
    {
        if (m_ProgressEvent != null)
            m_ProgressEvent.value = value;
    }
}
