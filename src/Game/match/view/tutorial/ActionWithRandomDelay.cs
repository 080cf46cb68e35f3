using Engine;

namespace Fennick.Tutorial;

/// <summary>
/// A bot's timed behaviour: once a random delay in [min, max] has run out it acts, when it can, and draws the next
/// delay either way, so a bot that cannot act yet tries again after each new delay.
/// </summary>
public abstract class ActionWithRandomDelay : SceneComponent
{
    [SerializeField] private float m_MinDelay = 1f;
    [SerializeField] private float m_MaxDelay = 2f;

    [NonSerialized] private float m_TimeUntillNextAction = 1f;

    /// <summary>The delay and chance draws; tests seed it.</summary>
    internal Random random { get; set; } = Random.Shared;

    public float timeUntilNextAction => m_TimeUntillNextAction;

    protected override void OnEnable() => m_TimeUntillNextAction = NextDelay();

    protected override void Awake() => Initialize();

    public abstract void Execute();

    public abstract bool CanExecute();

    public virtual void Initialize()
    {
    }

    protected override void Update()
    {
        if (m_TimeUntillNextAction > 0f)
        {
            m_TimeUntillNextAction -= Time.deltaTime;
            return;
        }
        if (CanExecute())
            Execute();
        m_TimeUntillNextAction = NextDelay();
    }

    private float NextDelay()
    {
        // a swapped pair in the editor still gives a delay between the two
        float min = System.Math.Min(m_MinDelay, m_MaxDelay);
        float max = System.Math.Max(m_MinDelay, m_MaxDelay);
        return min + random.NextSingle() * (max - min);
    }
}
