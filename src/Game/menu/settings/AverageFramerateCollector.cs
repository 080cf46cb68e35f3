/*
 * Start remembers the frame-rate target and raises it, Update adds up frame times, and
 * FinishCollection publishes the average, restores the target and destroys the object.
 * m_Collecting lets the finish run once, whether it comes from the frame count, a caller or
 * OnDestroy.
 */
using Engine;
using SOEvents;

namespace Fennick.Performance;

/// <summary>Measures the average frame rate over a number of uncapped frames, once; then removes itself.</summary>
public class AverageFramerateCollector : SceneComponent
{
    public const int UncappedFrameRate = 999;

    [SerializeField] private BoolEvent? m_Complete;
    [SerializeField] private IntEvent? m_FPS;
    [SerializeField] private int m_CollectionLenghtInFrames = int.MaxValue;

    private int m_CollectedFrameCount;
    private float m_TotalFrameTime;
    private int m_TargetFramerate;
    private bool m_Collecting;

    protected override void Start()
    {
        if (m_Complete != null && m_Complete.value)
        {
            EngineObject.Destroy(sceneObject);
            return;
        }
        m_TargetFramerate = Application.targetFrameRate;
        Application.targetFrameRate = UncappedFrameRate;
        m_Collecting = true;
    }

    protected override void Update()
    {
        if (!m_Collecting)
            return;
        m_CollectedFrameCount++;
        m_TotalFrameTime += Time.deltaTime;
        if (m_CollectedFrameCount >= m_CollectionLenghtInFrames)
            FinishCollection();
    }

    public void FinishCollection()
    {
        if (!m_Collecting)
            return;
        // Cleared first, because destroying the object leads back here through OnDestroy.
        m_Collecting = false;
        // 64 frames in 2 seconds give 1 / 0.03125 = 32; the cast drops any fraction, and no frames
        // or no time gives 0.
        if (m_FPS != null)
            m_FPS.value = m_CollectedFrameCount == 0 || m_TotalFrameTime <= 0f ? 0 : (int)(1f / (m_TotalFrameTime / m_CollectedFrameCount));
        // Set after the average, so a listener of the flag reads the finished number.
        if (m_Complete != null)
            m_Complete.value = true;
        Application.targetFrameRate = m_TargetFramerate;
        EngineObject.Destroy(sceneObject);
    }

    // leaving the scene mid-measurement still reports what was measured
    protected override void OnDestroy() => FinishCollection();
}
