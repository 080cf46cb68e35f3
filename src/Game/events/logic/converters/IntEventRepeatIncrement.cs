/*
 * Adds up frame time until m_Interval is reached, then adds one to the channel.
 */
using Engine;

namespace SOEvents.UI;

/// <summary>Counts an int channel up by one every interval while enabled.</summary>
public class IntEventRepeatIncrement : SceneComponent
{
    public IntEvent m_EventToRaise;
    public int m_StartValue;
    public float m_Interval = 5f;
    [NonSerialized] private float m_ElapsedTime;

    protected override void OnEnable() => m_ElapsedTime = 0f;

    protected override void Start() => m_EventToRaise.value = m_StartValue;

    protected override void Update()
    {
        m_ElapsedTime += Engine.Time.deltaTime;
        if (m_ElapsedTime < m_Interval)
            return;
        // Time beyond the interval is dropped: at 5.3 with interval 5 the next count starts from
        // 0, and one Update adds at most one.
        m_ElapsedTime = 0f;
        m_EventToRaise.value += 1;
    }
}
