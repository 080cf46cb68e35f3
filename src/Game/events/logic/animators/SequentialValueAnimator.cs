/*
 * Raising m_AnimateIncrease runs the pairs from first to last, m_AnimateDecrease from last to
 * first. Both go through CalculateChanges, which snapshots the old and new numbers, works out each
 * pair's share of the time and resets the two progress counters. Update then moves the pair at
 * m_PartIndex and steps on when its share is used up. Subclasses must override UpdateValue and
 * ConvertToDouble, because the base versions throw.
 */
using Engine;

namespace SOEvents;

/// <summary>
/// Animates several value/display pairs one after another, each taking a share of the total time in proportion to its change.
/// </summary>
public class SequentialValueAnimator<ValueType, EventType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    [Serializable]
    public class EventPair
    {
        public EventType m_ValueEvent;
        public EventType m_DisplayEvent;
        [NonSerialized] public double m_OldValue;
        [NonSerialized] public double m_NewValue;
        [NonSerialized] public double m_Change;
        /// <summary>
        /// The pair's share of the whole run: changes of 30 and 10 give 0.75 and 0.25.
        /// </summary>
        [NonSerialized] public float m_ChangePercentage;
    }

    /// <summary>
    /// Update does nothing from 1 upwards, so 2 means that no run is active.
    /// </summary>
    private const float Idle = 2f;

    public EventPair[] m_EventPairs = System.Array.Empty<EventPair>();
    public float m_AnimationTime;
    public SOEvent m_AnimateIncrease;
    public SOEvent m_AnimateDecrease;
    [NonSerialized] protected float m_TotalProgess = Idle;
    /// <summary>
    /// Counts in the same unit as the total progress but restarts at 0 for each pair.
    /// </summary>
    [NonSerialized] protected float m_PartProgress = Idle;
    [NonSerialized] protected float m_TimeModifier = -1f;
    [NonSerialized] protected int m_PartIndex;
    [NonSerialized] protected int m_IndexDelta = 1;

    /// <summary>
    /// Cached so that Unregister gets the same delegate that Register got.
    /// </summary>
    [NonSerialized] private Action? m_Increase;
    [NonSerialized] private Action? m_Decrease;

    private Action Increase => m_Increase ??= OnIncrease;
    private Action Decrease => m_Decrease ??= OnDecrease;

    internal bool running => m_TotalProgess < 1f;

    public float time
    {
        // Takes seconds and keeps progress per second: 4 becomes 0.25. Start sets the rate again
        // from m_AnimationTime.
        set => m_TimeModifier = 1f / value;
    }

    protected override void Start()
    {
        m_AnimateDecrease.Register(Decrease);
        m_AnimateIncrease.Register(Increase);
        // Displays start out equal to their values, without animation.
        ForceValues();
        m_TimeModifier = 1f / m_AnimationTime;
    }

    protected override void OnDestroy()
    {
        m_AnimateDecrease?.Unregister(Decrease);
        m_AnimateIncrease?.Unregister(Increase);
    }

    private void OnIncrease()
    {
        m_PartIndex = 0;
        m_IndexDelta = 1;
        CalculateChanges();
    }

    private void OnDecrease()
    {
        m_PartIndex = m_EventPairs.Length - 1;
        m_IndexDelta = -1;
        CalculateChanges();
    }

    private void CalculateChanges()
    {
        // without pairs there is nothing to run, and the frame step would index an empty array every frame
        if (m_EventPairs is not { Length: > 0 })
            return;
        double total = 0;
        foreach (var pair in m_EventPairs)
        {
            // A channel without a value cancels the start before the progress counters are reset.
            if (pair.m_ValueEvent.ToObject() is null || pair.m_DisplayEvent.ToObject() is null)
                return;
            // NotImplementedException is let through, so a subclass without its own
            // ConvertToDouble fails visibly.
            try
            {
                pair.m_NewValue = ConvertToDouble(pair.m_ValueEvent.value);
                pair.m_OldValue = ConvertToDouble(pair.m_DisplayEvent.value);
            }
            catch (Exception e) when (e is not NotImplementedException)
            {
                return;
            }
            pair.m_Change = System.Math.Abs(pair.m_NewValue - pair.m_OldValue);
            total += pair.m_Change;
        }
        // An unchanged pair gets 0.001 instead of 0, so Update does not divide by zero for it, nor
        // is 0 divided by a total of 0 here.
        foreach (var pair in m_EventPairs)
            pair.m_ChangePercentage = Fennick.Utils.Math.Approximately((float)pair.m_Change, 0f) ? 0.001f : (float)(pair.m_Change / total);
        m_TotalProgess = 0f;
        m_PartProgress = 0f;
    }

    protected override void Update()
    {
        if (m_TotalProgess >= 1f)
            return;
        float advance = Engine.Time.deltaTime * m_TimeModifier;
        m_TotalProgess += advance;
        m_PartProgress += advance;
        var pair = m_EventPairs[m_PartIndex];
        // Progress within this pair: with a share of 0.25 and a part progress of 0.1, p is 0.4, so
        // 10 to 20 shows 14.
        float p = m_PartProgress / pair.m_ChangePercentage;
        float clamped = System.Math.Clamp(p, 0f, 1f);
        UpdateValue(pair.m_DisplayEvent, (float)pair.m_OldValue + ((float)pair.m_NewValue - (float)pair.m_OldValue) * clamped);
        if (p >= 1f)
        {
            // Copying the channel value ends the pair on its exact target instead of an
            // interpolated number.
            pair.m_DisplayEvent.value = pair.m_ValueEvent.value;
            m_PartProgress = 0f;
            m_PartIndex += m_IndexDelta;
            // Covers both directions: the index leaves at Length when increasing and at -1 when
            // decreasing.
            if (m_PartIndex < 0 || m_PartIndex >= m_EventPairs.Length)
            {
                m_TotalProgess = Idle;
                ForceValues();
            }
            return;
        }
        // Each finished pair drops its overshoot, so the total can reach 1 while a pair is still
        // moving; the displays then jump to their targets.
        if (m_TotalProgess >= 1f)
            ForceValues();
    }

    private void ForceValues()
    {
        foreach (var pair in m_EventPairs)
            pair.m_DisplayEvent.value = pair.m_ValueEvent.value;
    }

    protected virtual void UpdateValue(EventType display, double value) => throw new NotImplementedException();

    protected virtual double ConvertToDouble(ValueType value) => throw new NotImplementedException();
}
