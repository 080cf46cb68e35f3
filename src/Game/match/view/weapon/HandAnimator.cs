/*
 * Turns gameplay channels into parameters on the animators found under this object. The loading
 * and respawning channels are followed from Awake to OnDestroy, but shoot, reload and scope only
 * while the component is enabled. InitializeAnimators has to run first, because until then the
 * animator array is empty and the loops do nothing. Each handler writes the same values to all the
 * animators, which keeps them in step.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;
using BoolEvent = SOEvents.BoolEvent;

namespace Fennick.Player;

/// <summary>Plays the first-person arms' shoot, reload and scope animations.</summary>
public class HandAnimator : SceneComponent
{
    /// <summary>
    /// The numbers index s_Parameters, so both must keep the same order: Zoom is 2 and
    /// s_Parameters[2] is "Zoom".
    /// </summary>
    private enum EParameter
    {
        Reload = 0,
        Shoot = 1,
        Zoom = 2,
        Ammo = 3,
    }

    private static readonly string[] s_Parameters = { "Reload", "Shoot", "Zoom", "Ammo" };

    [SerializeField] private AmmoEvent m_Ammo;
    [SerializeField] private GameEvent m_ShootEvent;
    [SerializeField] private GameEvent m_ReloadEvent;
    [SerializeField] private ToggleEvent m_ScopeEvent;
    [SerializeField] private ToggleEvent m_RequestScopeEvent;
    [SerializeField] private BoolEvent m_FinishedLoading;
    [SerializeField] private BoolEvent m_Respawning;

    private Animator[] m_Animators = Array.Empty<Animator>();
    private Action? m_OnLoaded;
    private Action? m_OnRespawning;
    private GameEvent.ValueChangedDelegate? m_OnShoot;
    private GameEvent.ValueChangedDelegate? m_OnReload;
    private ToggleEvent.ValueChangedDelegate? m_OnZoom;

    public IReadOnlyList<Animator> animators => m_Animators;

    protected override void Awake()
    {
        m_FinishedLoading?.Register(m_OnLoaded = InitializeAnimators);
        m_Respawning?.Register(m_OnRespawning = ResetToIdle);
    }

    protected override void OnDestroy()
    {
        if (m_OnLoaded != null)
            m_FinishedLoading?.Unregister(m_OnLoaded);
        if (m_OnRespawning != null)
            m_Respawning?.Unregister(m_OnRespawning);
    }

    protected override void OnEnable()
    {
        m_ShootEvent?.RegisterListener(m_OnShoot ??= Shoot);
        m_ReloadEvent?.RegisterListener(m_OnReload ??= Reload);
        // One delegate serves both the scope and the scope-request channel, so the arms already
        // react to the request.
        m_ScopeEvent?.RegisterListener(m_OnZoom ??= Zoom);
        m_RequestScopeEvent?.RegisterListener(m_OnZoom ??= Zoom);
    }

    protected override void OnDisable()
    {
        if (m_OnShoot != null)
            m_ShootEvent?.UnregisterListener(m_OnShoot);
        if (m_OnReload != null)
            m_ReloadEvent?.UnregisterListener(m_OnReload);
        // Zoom is handled last, so this early return skips no other channel.
        if (m_OnZoom == null)
            return;
        m_ScopeEvent?.UnregisterListener(m_OnZoom);
        m_RequestScopeEvent?.UnregisterListener(m_OnZoom);
    }

    public void InitializeAnimators()
    {
        // Passing true includes inactive children, so arms hidden at this moment are found too; a
        // repeated call replaces the array.
        m_Animators = GetComponentsInChildren<Animator>(true);
        ResetToIdle();
    }

    /// <summary>The arms jump to their idle pose: every animator back to its defaults, evaluated once with no time.</summary>
    public void ResetToIdle()
    {
        foreach (var animator in m_Animators)
        {
            animator.Rebind();
            animator.Update(0f);
        }
    }

    public void Shoot()
    {
        // Read once so that all animators get the same count; without an ammo channel it is 0.
        int ammo = m_Ammo != null ? m_Ammo.value : 0;
        foreach (var animator in m_Animators)
        {
            animator.SetTrigger(s_Parameters[(int)EParameter.Shoot]);
            animator.SetInteger(s_Parameters[(int)EParameter.Ammo], ammo);
        }
    }

    public void Reload()
    {
        foreach (var animator in m_Animators)
        {
            // Clearing Zoom takes the arms out of the scope pose for the reload; it stays false
            // until Zoom(true) is called.
            animator.SetBool(s_Parameters[(int)EParameter.Zoom], false);
            animator.SetTrigger(s_Parameters[(int)EParameter.Reload]);
        }
    }

    public void Zoom(bool zoomed)
    {
        foreach (var animator in m_Animators)
            animator.SetBool(s_Parameters[(int)EParameter.Zoom], zoomed);
    }
}
