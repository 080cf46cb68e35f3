/*
 * Draws an index for the container, limits it and writes that element to m_Event, on request and
 * on enable if asked.
 */
using Engine;
using Fennick.Configs.Containers;

namespace Fennick;

/// <summary>Picks a random element of a container, capped at an index channel, into a channel.</summary>
public class RandomCustomSOValueSet : SceneComponent
{
    public CustomConfigAssetContainer m_PossibleValues;
    public SOEvents.CustomConfigAssetEvent m_Event;
    public SOEvents.IntEvent m_MaxIndexValue;
    public SOEvents.SOEvent? m_SetValue;
    public bool m_SetOnEnable;

    [NonSerialized] private Action? m_Set;

    private Action Set => m_Set ??= SetValue;

    protected override void OnEnable()
    {
        m_SetValue?.Register(Set);
        if (m_SetOnEnable)
            SetValue();
    }

    protected override void OnDisable() => m_SetValue?.Unregister(Set);

    public void SetValue()
    {
        int r = RandomInt.s_Random.Next(0, m_PossibleValues.length);
        // The channel acts as a count and must be at least 1, as 0 gives index -1. With 5 elements
        // and a count of 3, the draws 2, 3 and 4 all give index 2.
        int cap = m_MaxIndexValue.value - 1;
        m_Event.value = m_PossibleValues[System.Math.Min(r, cap)];
    }
}
