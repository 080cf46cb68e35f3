/*
 * Holds a list of typed comparisons and folds them into m_Result by AND or OR. A raise of
 * m_RequestResult, or a direct call, reaches CalculateResult, which runs Compare on the entries
 * through the chosen fold and applies m_Invert. Each comparison turns its two channel values into
 * a sign and tests it against m_ExpectedResult. The channels are read at that moment, so m_Result
 * can lag behind them until the next request.
 */
using System.Globalization;
using Engine;
using Fennick.Configs;

namespace SOEvents;

/// <summary>
/// Combines typed comparisons of channel pairs into a bool channel, recomputed only when its request channel raises
/// (and once at creation when asked); it does not observe the compared channels.
/// </summary>
public class CompareEvent : SceneComponent
{
    public enum ECompare
    {
        AND = 0,
        OR = 1,
    }

    /// <summary>
    /// The numbers equal the signs that Math.Sign returns; Holds casts to int and relies on that.
    /// </summary>
    public enum EResult
    {
        Lower = -1,
        Equal = 0,
        Higher = 1,
    }

    [Serializable]
    public abstract class Base
    {
        public abstract bool Compare();

        public abstract void Register(Action callback);

        public abstract void Unregister(Action callback);
    }

    [Serializable]
    public abstract class BaseCompare<EventType, ValueType> : Base where EventType : BaseEvent<ValueType>
    {
        public EventType m_Event;
        public EventType m_ExpectedValue;
        public EResult m_ExpectedResult;

        public override void Register(Action callback) => m_Event?.Register(callback);

        public override void Unregister(Action callback) => m_Event?.Unregister(callback);

        /// <summary>
        /// Sign folds any magnitude to -1, 0 or 1, since a comparison need not return exactly 1:
        /// CompareOrdinal of "a" and "c" is negative, becomes -1 and matches Lower.
        /// </summary>
        protected bool Holds(int comparison) => System.Math.Sign(comparison) == (int)m_ExpectedResult;
    }

    /// <summary>
    /// False sorts below true, so Higher holds only for a true m_Event against a false
    /// m_ExpectedValue.
    /// </summary>
    [Serializable]
    public class BoolCompare : BaseCompare<BoolEvent, bool>
    {
        public override bool Compare() => Holds(m_Event.value.CompareTo(m_ExpectedValue.value));
    }

    [Serializable]
    public class IntCompare : BaseCompare<IntEvent, int>
    {
        public override bool Compare() => Holds(m_Event.value.CompareTo(m_ExpectedValue.value));
    }

    [Serializable]
    public class LongCompare : BaseCompare<LongEvent, long>
    {
        public override bool Compare() => Holds(m_Event.value.CompareTo(m_ExpectedValue.value));
    }

    [Serializable]
    public class FloatCompare : BaseCompare<FloatEvent, float>
    {
        // float.CompareTo sorts NaN below every number and equal to another NaN
        public override bool Compare() => Holds(m_Event.value.CompareTo(m_ExpectedValue.value));
    }

    [Serializable]
    public class StringCompare : BaseCompare<StringEvent, string>
    {
        public override bool Compare()
        {
            var value = m_Event.value;
            var expected = m_ExpectedValue.value;
            // A null on either side bypasses m_ExpectedResult: two nulls pass, a single null
            // fails.
            if (value is null || expected is null)
                return value is null && expected is null;
            return Holds(string.CompareOrdinal(value, expected));
        }
    }

    [Serializable]
    public class CustomConfigAssetCompare : BaseCompare<CustomConfigAssetEvent, CustomConfigAsset>
    {
        public override bool Compare()
        {
            var value = m_Event.value;
            var expected = m_ExpectedValue.value;
            if (value is null || expected is null)
                return value is null && expected is null;
            // Assets are compared by identity and have no order, so two different ones report 1
            // and match Higher, never Lower.
            return Holds(ReferenceEquals(value, expected) ? 0 : 1);
        }
    }

    public ECompare m_CompareType;
    public BoolEvent m_Result;
    public SOEvent? m_RequestResult;
    public List<Base> m_Conditions = new();
    public bool m_RecalculateOnAwake = true;
    public bool m_Invert;

    [NonSerialized] private Func<List<Base>, bool>? m_Combine;
    [NonSerialized] private Action? m_Calculate;

    private Action Calculate => m_Calculate ??= CalculateResult;

    protected override void Awake()
    {
        // The fold is picked once, so a later change of m_CompareType has no effect on this
        // component.
        m_Combine = m_CompareType == ECompare.OR ? Any : All;
        m_RequestResult?.Register(Calculate);
        if (m_RecalculateOnAwake)
            CalculateResult();
    }

    protected override void OnDestroy() => m_RequestResult?.Unregister(Calculate);

    public void CalculateResult()
    {
        // Covers a call that comes before Awake has picked the fold.
        m_Combine ??= m_CompareType == ECompare.OR ? Any : All;
        // Written even when unchanged. XOR flips the result when m_Invert is set, so an empty AND
        // list then gives false.
        m_Result.value = m_Combine(m_Conditions) ^ m_Invert;
    }

    private static bool All(List<Base> conditions)
    {
        foreach (var c in conditions)
        {
            if (!c.Compare())
                return false;
        }
        return true;
    }

    /// <summary>
    /// An empty list gives false here but true in All.
    /// </summary>
    private static bool Any(List<Base> conditions)
    {
        foreach (var c in conditions)
        {
            if (c.Compare())
                return true;
        }
        return false;
    }
}
