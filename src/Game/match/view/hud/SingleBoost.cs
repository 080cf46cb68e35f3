using Engine;
using BoolEvent = SOEvents.BoolEvent;
using FB = Fennick.FlatBuffers;
using FloatEvent = SOEvents.FloatEvent;

namespace Fennick.UI.PlayerControl;

/// <summary>One boost kind the HUD shows: its summed power and whether an activation is open. Lives for the whole run.</summary>
public class SingleBoost : ConfigAsset
{
    [SerializeField] private FB.BoostType m_Type;
    [SerializeField] private FloatEvent m_Power;
    [SerializeField] private BoolEvent m_Active;
    [SerializeField] private int m_ActiveCount;

    public bool isActive => m_Active != null && m_Active.value;

    public float power => m_Power != null ? m_Power.value : 0f;

    public int activeCount => m_ActiveCount;

    public FB.BoostType type => m_Type;

    public bool IsOfType(FB.BoostType type) => type == m_Type;

    public void SetActive(bool active)
    {
        int count = m_ActiveCount + (active ? 1 : -1);
        m_ActiveCount = System.Math.Max(0, count);
        if (m_Active != null)
            m_Active.value = count > 0;
        if (!isActive && m_Power != null)
            m_Power.value = 0f;
    }

    public void AddPower(float effect)
    {
        if (m_Power != null)
            m_Power.value += effect;
    }

    /// <summary>Clears what is shown; the count of open activations carries over.</summary>
    public void ResetBoost()
    {
        if (m_Power != null)
            m_Power.value = 0f;
        if (m_Active != null)
            m_Active.value = false;
    }
}
