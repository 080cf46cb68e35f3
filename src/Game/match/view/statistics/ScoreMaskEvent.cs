using Engine;
using Fennick.Events;

namespace Fennick;

/// <summary>
/// One per-match counter of the player's score events. Listeners get the new total, the whole score event that
/// produced it and the counter's field; a hit counter's listener reads the streak through <see cref="multiplierIndex"/>.
/// </summary>
public class ScoreMaskEvent : ConfigAsset
{
    public delegate void ValueChangedDelegate(int value, long originalValue, ScoreMaskUtils.MaskOffsets mask);

    [NonSerialized]
    private ValueChangedDelegate[] m_OnValueChanged = Array.Empty<ValueChangedDelegate>();

    // Only passed on to listeners: the decoder writes to its counters by role.
    [SerializeField]
    private ScoreMaskUtils.MaskOffsets m_MaskOffset;

    [SerializeField]
    private int m_Value;

    [NonSerialized]
    private int m_RuntimeValue;

    [NonSerialized]
    private int m_MultiplierIndex;

    [NonSerialized]
    private long m_OriginalValue;

    public ScoreMaskUtils.MaskOffsets maskOffset => m_MaskOffset;

    /// <summary>The streak of the increment being notified; 0 outside a hit counter's notification.</summary>
    public int multiplierIndex
    {
        get => m_MultiplierIndex;
        set => m_MultiplierIndex = value;
    }

    /// <summary>The whole score event of the last increment.</summary>
    public long originalValue
    {
        get => m_OriginalValue;
        set => m_OriginalValue = value;
    }

    /// <summary>Every write notifies, also when the value is unchanged.</summary>
    public int value
    {
        get => m_RuntimeValue;
        set
        {
            m_RuntimeValue = value;
            Raise();
        }
    }

    public void Raise()
    {
        var callbacks = m_OnValueChanged;
        for (int i = 0; i < callbacks.Length; i++)
            callbacks[i](m_RuntimeValue, m_OriginalValue, m_MaskOffset);
    }

    /// <summary>Back to 0 without a notification.</summary>
    public void Reset() => m_RuntimeValue = 0;

    public void RegisterListener(ValueChangedDelegate callback) => m_OnValueChanged = CallbackArray.Append(m_OnValueChanged, callback);

    public void UnregisterListener(ValueChangedDelegate callback) => m_OnValueChanged = CallbackArray.RemoveLast(m_OnValueChanged, callback);

    protected override void OnLoaded() => m_RuntimeValue = m_Value;
}
