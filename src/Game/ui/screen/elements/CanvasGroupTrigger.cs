/*
 * ShowSecondaryButtons restarts one progress value shared by the groups, and Update raises it by
 * unscaled frame time and writes it to them as alpha until it reaches 1. HideAllSecondaryButtons
 * stops a running fade.
 */
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Shows a set of secondary button groups with one fade-in over <see cref="m_AppearTime"/> real seconds.</summary>
public class CanvasGroupTrigger : SceneComponent
{
    public CanvasGroup[] m_SecondaryButtons = System.Array.Empty<CanvasGroup>();
    public float m_AppearTime = 1f;

    [NonSerialized]
    private float m_AppearProgress;
    [NonSerialized]
    private bool m_Appearing;
    [NonSerialized]
    private float m_AppearMultiplier = 1f;

    /// <summary>
    /// Turns the duration into a rate per second, read once: 2 seconds give 0.5, so a frame of 0.1
    /// seconds adds 0.05.
    /// </summary>
    protected override void Start() => m_AppearMultiplier = 1f / m_AppearTime;

    public void ShowSecondaryButtons()
    {
        m_AppearProgress = 0f;
        m_Appearing = true;
        foreach (var group in m_SecondaryButtons)
        {
            // Set before activation, so a group does not appear at its previous alpha.
            group.alpha = 0f;
            group.sceneObject.SetActive(true);
        }
    }

    public void HideAllSecondaryButtons()
    {
        m_Appearing = false;
        foreach (var group in m_SecondaryButtons)
        {
            group.sceneObject.SetActive(false);
            group.alpha = 0f;
        }
    }

    protected override void Update()
    {
        if (!m_Appearing)
            return;
        m_AppearProgress += Time.unscaledDeltaTime * m_AppearMultiplier;
        if (m_AppearProgress >= 1f)
        {
            // Clamped so the fade ends at exactly 1; the loop below still runs in this last frame
            // to write it.
            m_AppearProgress = 1f;
            m_Appearing = false;
        }
        foreach (var group in m_SecondaryButtons)
            group.alpha = m_AppearProgress;
    }
}
