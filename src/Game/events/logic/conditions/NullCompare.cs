/*
 * Tests the channel's ToObject result for null on each raise, and on enable only with
 * RaiseOnEnable set.
 */
using Engine;

namespace SOEvents.UI;

/// <summary>Publishes whether a channel holds a value.</summary>
public class NullCompare : SceneComponent
{
    [Flags]
    public enum ESettings
    {
        None = 0,
        InvertResult = 1,
        RaiseOnEnable = 2,
        RaiseOnlyUnique = 4,
        Everything = 255,
    }

    public SOEvent m_Event;
    public BoolEvent m_Result;
    public ESettings m_Settings;

    [NonSerialized] private Action? m_OnChange;

    private Action OnChange => m_OnChange ??= OnValueChange;

    private bool Has(ESettings flag) => (m_Settings & flag) > 0;

    protected override void OnEnable()
    {
        m_Event.Register(OnChange);
        if (Has(ESettings.RaiseOnEnable))
            OnValueChange();
    }

    protected override void OnDisable() => m_Event.Unregister(OnChange);

    /// <summary>
    /// XOR flips the answer under InvertResult: a channel holding null gives false ^ true, which is
    /// true.
    /// </summary>
    private bool GetValue() => (m_Event.ToObject() is not null) ^ Has(ESettings.InvertResult);

    private void OnValueChange()
    {
        bool value = GetValue();
        // Without RaiseOnlyUnique the result is written on each raise, even when it equals the
        // current one.
        if (Has(ESettings.RaiseOnlyUnique) && m_Result.value == value)
            return;
        m_Result.value = value;
    }
}
