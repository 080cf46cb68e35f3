/*
 * Spends one relocation per successful StartRelocate, called directly or through the start event,
 * and publishes its duration and flag. Awake subscribes and puts the default duration in the
 * shared event, which SetRelocateDuration can later replace. SetMaxCount and ResetCount refill the
 * counter. The flag set by StartRelocate is cleared in OnRespawning, once the respawning flag has
 * gone false.
 */
using Engine;
using Fennick.Configs;
using SOEvents;

namespace Fennick.UI.PlayerControl;

/// <summary>Relocation to another firing position: a count per match, a duration and the relocating flag.</summary>
public class RelocateController : SceneComponent, IRelocateController
{
    public ResponseList m_RelocateEvent = new();
    public CooldownConfig m_DefaultDuration;
    public Count m_Counter;
    public FloatEvent m_RelocateDuration;
    public FloatEvent m_RelocateValue;
    public BoolEvent m_Respawning;
    public BoolEvent m_Relocating;
    public SOEvent m_RelocateClearHaptics;
    public SOEvent m_StartRelocate;
    public int m_MaxCount;

    [NonSerialized] private Action? m_OnRespawning;
    [NonSerialized] private Action? m_OnStart;

    protected override void Awake()
    {
        m_Respawning?.Register(onRespawning);
        m_StartRelocate?.Register(onStart);
        if (m_RelocateDuration != null && m_DefaultDuration != null)
            m_RelocateDuration.value = m_DefaultDuration.duration;
    }

    protected override void OnDestroy()
    {
        m_Respawning?.Unregister(onRespawning);
        m_StartRelocate?.Unregister(onStart);
    }

    public void SetMaxCount(int amount)
    {
        m_MaxCount = amount;
        if (m_Counter != null)
            m_Counter.count = amount;
    }

    public void ResetCount()
    {
        if (m_Counter != null)
            m_Counter.count = m_MaxCount;
    }

    public void SetRelocateDuration(float duration)
    {
        if (m_RelocateDuration != null)
            m_RelocateDuration.value = duration;
    }

    public void StartRelocate()
    {
        // Without a counter or with none left nothing happens, so a relocation is not started on
        // an empty count.
        if (m_Counter == null || m_Counter.count <= 0)
            return;
        m_RelocateEvent?.Invoke();
        if (m_RelocateValue != null)
        {
            // zero first, so listeners that follow the value start over
            m_RelocateValue.value = 0f;
            m_RelocateValue.value = m_RelocateDuration != null ? m_RelocateDuration.value : 0f;
        }
        if (m_Relocating != null)
            m_Relocating.value = true;
        // Spent last: with a count of 3, the callbacks and flag listeners above still read 3, and
        // only then is it lowered.
        m_Counter.Decrement();
    }

    private void OnRespawning()
    {
        if (m_Relocating == null)
            return;
        if (m_Respawning != null && !m_Respawning.value)
            m_Relocating.value = false;
        // Reads the flag after the step above, so the haptics event is raised only while the
        // relocation still stands, not when the respawn's end has just cleared it.
        if (m_Relocating.value)
            m_RelocateClearHaptics?.Raise();
    }

    private Action onRespawning => m_OnRespawning ??= OnRespawning;
    private Action onStart => m_OnStart ??= StartRelocate;
}
