using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The shared shape of the HUD feeds: entries wait in a queue and leave at most one per period of unscaled time
/// (so a paused game still runs them); each release writes the next line slot in turn and moves the lines up.
/// </summary>
public abstract class FeedAnimator<TData> : SceneComponent where TData : struct
{
    private const string k_IterationDuration = "IterationDuration";
    private const string k_LifeTime = "LifeTime";
    private const string k_Iterate = "Iterate";

    public Animator[] m_Animators = Array.Empty<Animator>();
    public float m_IterationDuration = 1f;
    public float m_NotificationLifetime = 3f;

    [NonSerialized] protected int m_ActiveNotifications;
    [NonSerialized] protected int m_IterationIndex;
    [NonSerialized] protected float m_IterationProgress;
    [NonSerialized] protected readonly Queue<TData> m_DataQueue = new();

    internal int activeNotifications => m_ActiveNotifications;

    internal int iterationIndex => m_IterationIndex;

    internal int queued => m_DataQueue.Count;

    protected override void Start()
    {
        foreach (var animator in m_Animators)
        {
            if (animator == null)
                continue;
            animator.SetFloat(k_IterationDuration, 1f / m_IterationDuration);
            animator.SetFloat(k_LifeTime, m_NotificationLifetime);
        }
    }

    protected override void Update()
    {
        if (m_IterationProgress < m_IterationDuration)
            m_IterationProgress += Engine.Time.unscaledDeltaTime;
        if (m_IterationProgress < m_IterationDuration || m_DataQueue.Count == 0)
            return;
        m_IterationProgress = 0f;
        Release(m_DataQueue.Dequeue());
    }

    protected void Enqueue(TData data) => m_DataQueue.Enqueue(data);

    private void Release(TData data)
    {
        if (m_Animators.Length == 0 || !Write(data, m_IterationIndex))
            return;
        int last = System.Math.Min(m_ActiveNotifications, m_Animators.Length - 1);
        for (int i = 0; i <= last; i++)
            m_Animators[i]?.SetTrigger(k_Iterate);
        if (m_ActiveNotifications < m_Animators.Length - 1)
            m_ActiveNotifications++;
        m_IterationIndex = (m_IterationIndex + 1) % m_Animators.Length;
    }

    /// <summary>Writes the entry into line <paramref name="slot"/>; false drops it without a line.</summary>
    protected abstract bool Write(in TData data, int slot);

    /// <summary>Server names are drawn as they are, never read as colour tags.</summary>
    protected static void WritePlain(Engine.UI.Text? text, string value, Color color)
    {
        if (text == null)
            return;
        text.supportRichText = false;
        text.color = color;
        text.text = value;
    }
}
