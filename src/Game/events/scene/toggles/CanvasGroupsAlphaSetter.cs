/*
 * Copies the channel's value into the alpha of the listed groups, once in Awake and again on each
 * run of the registered callback, until OnDestroy unregisters it.
 */
using Engine;
using Engine.UI;
using SOEvents;

namespace Fennick.Utils;

/// <summary>Sets the alpha of several canvas groups from a channel.</summary>
public class CanvasGroupsAlphaSetter : SceneComponent
{
    public FloatEvent m_CanvasAlpha;
    public CanvasGroup[] m_CanvasGroups = System.Array.Empty<CanvasGroup>();

    [NonSerialized] private Action? m_Set;

    /// <summary>
    /// Made once and kept, so Register and Unregister receive the same delegate.
    /// </summary>
    private Action Set => m_Set ??= SetAlpha;

    protected override void Awake()
    {
        m_CanvasAlpha.Register(Set);
        SetAlpha();
    }

    protected override void OnDestroy() => m_CanvasAlpha?.Unregister(Set);

    private void SetAlpha()
    {
        foreach (var group in m_CanvasGroups)
        {
            if (group is not null)
                group.alpha = m_CanvasAlpha.value;
        }
    }
}
