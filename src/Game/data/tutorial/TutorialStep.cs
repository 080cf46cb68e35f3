/*
 * Stores the settings of one tutorial step and writes them out on request. Apply copies the
 * configured ints and bools into their events and then raises the plain events. It does not read
 * the delay or the fields for moving on, which are only stored here.
 */
using Engine;
using SOEvents;

namespace Fennick.Configs;

/// <summary>One step of the offline tutorial: what it sets when applied and how it moves on.</summary>
public class TutorialStep : ConfigAsset
{
    [Serializable]
    public class IntValue
    {
        public IntEvent m_Event;
        public int m_Value;

        public void Apply() => m_Event.value = m_Value;
    }

    [Serializable]
    public class BoolValue
    {
        public BoolEvent m_Event;
        public bool m_Value;

        public void Apply() => m_Event.value = m_Value;
    }

    [SerializeField] public float delay = 1f;
    [SerializeField] public SOEvent? changeStep;
    [SerializeField] public int moveBy = 1;
    [SerializeField] public TutorialStep? specificStep;
    [SerializeField] public bool lastState;
    [SerializeField] public SOEvent? interrupt;
    [SerializeField] public TutorialStep? interruptStep;
    public IntValue[] m_Int = System.Array.Empty<IntValue>();
    public BoolValue[] m_Bool = System.Array.Empty<BoolValue>();
    public SOEvent[] m_Events = System.Array.Empty<SOEvent>();

    public void Apply()
    {
        foreach (var i in m_Int)
            i.Apply();
        foreach (var b in m_Bool)
            b.Apply();
        // Raised after the values are written, so a listener that reads them finds this step's
        // numbers already set.
        foreach (var e in m_Events)
            e.Raise();
    }
}
