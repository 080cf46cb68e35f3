/*
 * Keeps two separate measures: a smoothed frame time that moves with each frame, and an average
 * rate that is replaced when a window of m_AverageTime seconds has passed. Update feeds both and
 * rewrites the text through Format, which reuses one StringBuilder.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.UI;
using Fennick.DataTransfer;

namespace Fennick.UI.Elements;

/// <summary>A diagnostic overlay: frame time, frame rate, its average over a window, the refresh rate and the ping.</summary>
public class FPSDisplay : SceneComponent
{
    [SerializeField] private Pong? m_Pong;
    [SerializeField] private float m_AverageTime = 10f;

    private Text? m_Text;
    private float m_DeltaTime;
    private float m_AveragePassed;
    private float m_FrameCount;
    private float m_AverageFps;
    private readonly StringBuilder m_Line = new();

    public float averageFps => m_AverageFps;

    protected override void Start()
    {
        // With vertical sync on, the rate would be held to the display's refresh.
        QualitySettings.vSyncCount = 0;
        m_Text = GetComponent<Text>();
        if (m_Text == null)
            Log.Error($"FPSDisplay::Start {name} has no text", this);
    }

    protected override void Update()
    {
        m_AveragePassed += Time.deltaTime;
        m_FrameCount += 1f;
        if (m_AveragePassed > m_AverageTime)
        {
            // 303 frames in 10.1 seconds give 30. Until the first window closes the average stays
            // 0.
            m_AverageFps = 1f / (m_AveragePassed / m_FrameCount);
            m_AveragePassed = 0f;
            m_FrameCount = 0f;
        }
        // Each step moves a tenth of the way to the new frame time. Starting from 0, frames of
        // 0.02 s give 0.002 and then 0.0038, so the rate shown starts too high and settles.
        UpdateCumulativeMovingAverageFPS(Time.unscaledDeltaTime);
        if (m_Text != null)
            m_Text.text = Format();
    }

    /// <summary>The smoothing step of a frame applied to a given frame time.</summary>
    public void UpdateCumulativeMovingAverageFPS(float newFPS) => m_DeltaTime += (newFPS - m_DeltaTime) * 0.1f;

    public string Format()
    {
        var culture = CultureInfo.CurrentCulture;
        m_Line.Clear();
        m_Line.AppendFormat(culture, "{0:0.0} ms ({1:0.} fps)", m_DeltaTime * 1000f, m_DeltaTime > 0f ? 1f / m_DeltaTime : 0f);
        m_Line.AppendFormat(culture, "({0:0.} avg)", m_AverageFps);
        m_Line.Append(" (").Append(Screen.currentResolution.refreshRate.ToString(culture)).Append(" RR)");
        m_Line.AppendFormat(culture, "\n {0:0.} PingMs", (m_Pong?.rtt ?? 0d) * 1000d);
        return m_Line.ToString();
    }
}
