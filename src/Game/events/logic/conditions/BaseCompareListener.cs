using Engine;

namespace SOEvents;

/// <summary>Runs one of three response lists by how two channels' values compare; registered while enabled.</summary>
public class BaseCompareListener<ValueType, EventType> : SceneComponent where EventType : BaseEvent<ValueType>
{
    [Serializable]
    public class CompareResponses
    {
        public ResponseList m_OnHigher = new();
        public ResponseList m_OnLower = new();
        public ResponseList m_OnEqual = new();
    }

    public EventType m_EventA;
    public EventType m_EventB;
    public CompareResponses m_Responses = new();

    [NonSerialized] private Action? m_Compare;

    private Action CompareCallback => m_Compare ??= Compare;

    protected override void OnEnable()
    {
        m_EventA.Register(CompareCallback);
        m_EventB.Register(CompareCallback);
        Compare();
    }

    protected override void OnDisable()
    {
        m_EventA.Unregister(CompareCallback);
        m_EventB.Unregister(CompareCallback);
    }

    public virtual double ConvertToDouble(ValueType value) => 0;

    private void Compare()
    {
        // double.CompareTo sorts NaN below every number and equal to another NaN
        int order = ConvertToDouble(m_EventA.value).CompareTo(ConvertToDouble(m_EventB.value));
        var list = order < 0 ? m_Responses.m_OnLower : order > 0 ? m_Responses.m_OnHigher : m_Responses.m_OnEqual;
        list.Invoke();
    }
}
