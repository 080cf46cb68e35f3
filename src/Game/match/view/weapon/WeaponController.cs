/*
 * Decides which shoot and reload requests are accepted, using the m_Shooting and m_Reloading locks
 * and the ammo count. An accepted shot is announced first and then locks the weapon in Shoot; an
 * accepted reload raises the valid-reload channel, which leads to Reload. Both start a timer, and
 * OnFinishedShooting and OnFinishedReloading have to be called afterwards to lift the locks. Once
 * the magazine is empty, the end of the recoil lifts the firing lock instead and may request a
 * reload.
 */
using Engine;
using Fennick.Configs.DataTypes.Events;
using Timer = Fennick.UI.Elements.Timer;
using BoolEvent = SOEvents.BoolEvent;
using SOEvent = SOEvents.SOEvent;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Fennick.Player;

/// <summary>
/// The local weapon as a small state machine: ready, firing until the fire-rate timer ends, reloading until the reload
/// timer ends. An accepted shot is announced on the valid-shot channel, inside whose raise the hit is resolved.
/// </summary>
public class WeaponController : SceneComponent
{
    [SerializeField] private AmmoEvent m_Ammo;
    [SerializeField] private WeaponEvent m_Weapon;
    [SerializeField] private GameEvent m_RequestShoot;
    [SerializeField] private GameEvent m_ValidShoot;
    [SerializeField] private GameEvent m_RequestReload;
    [SerializeField] private GameEvent m_ValidReload;
    [SerializeField] private GameEvent m_ResetAnimation;
    [SerializeField] private SOEvent m_RecoilEnd;
    [SerializeField] private Engine.UI.Graphic m_ShootTimerVisual;
    [SerializeField] private ToggleEvent m_ScopeTriggered;
    [SerializeField] private GameEvent m_RequestScope;
    [SerializeField] private SOEvent m_ShotReload;
    [SerializeField] private BoolEvent m_IsMainVisibilityCollectionActive;
    [SerializeField] private BoolEvent m_AllowedAutoReload;
    [SerializeField] private BoolEvent m_Respawning;
    [SerializeField] private BoolEvent m_ScopeAfterReload;
    [SerializeField] private Timer m_ReloadTimer;
    [SerializeField] private Timer m_ShootTimer;
    [SerializeField] private float m_ReloadShotIn = 0.133f;
    [SerializeField] private bool m_Shooting;
    [SerializeField] private bool m_Reloading;
    [SerializeField] private bool m_ReloadingInScope;

    // the bolt cue's countdown; below 0 none is due
    private float m_ShotReloadLeft = -1f;
    private GameEvent.ValueChangedDelegate? m_OnRequestShoot;
    private GameEvent.ValueChangedDelegate? m_OnRequestReload;
    private GameEvent.ValueChangedDelegate? m_OnValidReload;
    private Action? m_OnRecoilEnd;
    private Action? m_OnAutoReload;

    public bool isShooting => m_Shooting;

    public bool isReloading => m_Reloading;

    protected override void OnEnable()
    {
        m_RequestShoot?.RegisterListener(m_OnRequestShoot ??= ValidateShoot);
        m_RecoilEnd?.Register(m_OnRecoilEnd ??= OnFinishedRecoil);
        m_AllowedAutoReload?.Register(m_OnAutoReload ??= AutoReloadChanged);
        m_RequestReload?.RegisterListener(m_OnRequestReload ??= ValidateReload);
        // Reload hangs on the channel rather than being called by ValidateReload, so any raise of
        // it starts the timer and sets the lock.
        m_ValidReload?.RegisterListener(m_OnValidReload ??= Reload);
    }

    protected override void OnDisable()
    {
        if (m_OnRequestShoot != null)
            m_RequestShoot?.UnregisterListener(m_OnRequestShoot);
        if (m_OnRecoilEnd != null)
            m_RecoilEnd?.Unregister(m_OnRecoilEnd);
        if (m_OnAutoReload != null)
            m_AllowedAutoReload?.Unregister(m_OnAutoReload);
        if (m_OnRequestReload != null)
            m_RequestReload?.UnregisterListener(m_OnRequestReload);
        if (m_OnValidReload != null)
            m_ValidReload?.UnregisterListener(m_OnValidReload);
    }

    protected override void Update()
    {
        if (m_ShotReloadLeft < 0f)
            return;
        // The countdown passes below 0 once per start, so the cue sounds once: from 0.133 with
        // frames of 0.05 it goes 0.083, 0.033, -0.017 and raises on the third.
        m_ShotReloadLeft -= Engine.Time.deltaTime;
        if (m_ShotReloadLeft < 0f)
            OnShotReload();
    }

    private int ammo => m_Ammo != null ? m_Ammo.value : 0;

    private void ValidateShoot()
    {
        if (m_Reloading || m_Shooting || ammo < 1)
            return;
        // Raised before Shoot, so listeners still see the ammo count with this round in it.
        m_ValidShoot?.Raise();
        Shoot();
    }

    private void Shoot()
    {
        // A missing weapon, fire rate or duration gives a timer of 0.
        m_ShootTimer?.StartTimer(m_Weapon?.value?.m_FireRate?.m_Duration ?? 0f);
        // Tested before the decrement, so it asks whether a round remains after this shot: 2 shows
        // the timer and starts the bolt cue, the last round does neither.
        if (ammo > 1)
        {
            if (m_ShootTimerVisual != null)
                m_ShootTimerVisual.enabled = true;
            m_ShotReloadLeft = m_ReloadShotIn;
        }
        m_Ammo?.Decrement();
        m_Shooting = true;
    }

    private void OnShotReload() => m_ShotReload?.Raise();

    public void OnFinishedShooting() => m_Shooting = false;

    /// <summary>An empty magazine need not wait for the fire-rate timer: the end of the kick frees the weapon for the reload.</summary>
    private void OnFinishedRecoil()
    {
        // With rounds left, the kick's end changes nothing and the firing lock stays until
        // OnFinishedShooting.
        if (ammo != 0)
            return;
        m_Shooting = false;
        // The lock is already lifted by hand, so the timer is stopped without its finish notice.
        m_ShootTimer?.StopTimerWithoutNotify();
        if (IsTrue(m_AllowedAutoReload))
            m_RequestReload?.Raise();
    }

    private void AutoReloadChanged()
    {
        // Covers permission that arrives after the magazine has run dry, when the kick may already
        // have ended.
        if (IsTrue(m_AllowedAutoReload) && ammo == 0)
            m_RequestReload?.Raise();
    }

    private void ValidateReload()
    {
        // Only a running reload refuses the request; the firing lock and the ammo count are not
        // consulted.
        if (m_Reloading)
            return;
        // Noted before the raise, because listeners of the accepted reload may leave the scope.
        m_ReloadingInScope = m_ScopeTriggered != null && m_ScopeTriggered.value;
        m_ValidReload?.Raise();
    }

    private void Reload()
    {
        m_ReloadTimer?.StartTimer(m_Weapon?.value?.m_ReloadTime?.m_Duration ?? 0f);
        m_Reloading = true;
    }

    public void OnFinishedReloading()
    {
        // The lock is lifted and the ammo refilled before the raises below, so their listeners
        // find a weapon that can fire.
        m_Reloading = false;
        m_Ammo?.Reset();
        m_ResetAnimation?.Raise();
        // The scope returns only after a reload begun in it. A missing channel reads as false, so
        // without m_Respawning the return is not held back, but without either of the other two it
        // does not happen.
        if (m_ReloadingInScope && IsTrue(m_IsMainVisibilityCollectionActive) && !IsTrue(m_Respawning) && IsTrue(m_ScopeAfterReload))
        {
            m_RequestScope?.Raise();
            m_ReloadingInScope = false;
        }
    }

    public void Restart() => m_Ammo?.Reset();

    /// <summary>
    /// Clears the three flags alone; ammo, timers and the bolt countdown are left as they are, and
    /// Restart refills the ammo.
    /// </summary>
    public void ResetLocks()
    {
        m_ReloadingInScope = false;
        m_Shooting = false;
        m_Reloading = false;
    }

    private static bool IsTrue(BoolEvent? condition) => condition != null && condition.value;
}
