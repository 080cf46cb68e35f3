/*
 * Checks weapon firing and reloading and the zoom on a headless frame loop in which 30 frames make
 * one second. Rifle wires event assets, two timers and the weapon components on an inactive
 * object, activates it and counts the events that come out; Zoom() builds the field of view
 * controller, and the last test wires the animator and camera itself. A test steps one frame so
 * the new components have run, writes input events, steps on where time matters, then compares
 * counters, ammunition or field of view with worked values.
 */
using Engine;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using SOEvent = SOEvents.SOEvent;
using StringEvent = SOEvents.StringEvent;
using Timer = Fennick.UI.Elements.Timer;
using WeaponEvent = SOEvents.WeaponEvent;

namespace Game.Tests.Match.View.FirstPerson;

public class WeaponTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public WeaponTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>The fire button, the weapon and its two timers wired as the match scene wires them.</summary>
    private sealed class Rifle
    {
        public readonly GameEvent request = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent valid = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent requestReload = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent validReload = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent resetAnimation = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent requestScope = ConfigAsset.Create<GameEvent>();
        public readonly SOEvent recoilEnd = ConfigAsset.Create<SOEvent>();
        public readonly SOEvent shotReload = ConfigAsset.Create<SOEvent>();
        public readonly ToggleEvent scope = ConfigAsset.Create<ToggleEvent>();
        public readonly BoolEvent shooting = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent mainHud = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent autoReload = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent respawning = ConfigAsset.Create<BoolEvent>();
        public readonly BoolEvent scopeAfterReload = ConfigAsset.Create<BoolEvent>();
        public readonly AmmoEvent ammo = ConfigAsset.Create<AmmoEvent>();
        public readonly WeaponController weapon;
        public readonly Timer reloadTimer;
        public readonly Timer shootTimer;
        /// <summary>
        /// Each counter grows by one per raise of its event. requests includes raises made by a
        /// test itself, while shots counts what the weapon accepted, so the gap between them is
        /// what it refused.
        /// </summary>
        public int requests, shots, bolts, reloads, scopes;

        public Rifle(bool automatic, float fireRate = 0.5f, int magazine = 5)
        {
            // The cooldowns translate into frames: the default fire rate of 0.5 seconds is 15
            // frames, and the reload time of 2 seconds is 60 frames, which is why tests step 61 to
            // see a reload end.
            var config = ConfigAsset.Create<Fennick.Configs.Weapon>();
            config.m_FireRate = ConfigAsset.Create<CooldownConfig>();
            config.m_FireRate.m_Duration = fireRate;
            config.m_ReloadTime = ConfigAsset.Create<CooldownConfig>();
            config.m_ReloadTime.m_Duration = 2f;
            var weaponEvent = ConfigAsset.Create<WeaponEvent>();
            weaponEvent.value = config;
            ammo.maxValue = magazine;
            ammo.value = magazine;
            mainHud.value = true;
            scopeAfterReload.value = true;

            // RequestShoot finds the fire mode by lookup: the current weapon's id picks the list
            // entry of that name, and field 0 of its row holds 2 for automatic fire or 0 for one
            // shot per press. The id and the entry's name must stay equal.
            var kinds = ConfigAsset.Create<EnumType>("WeaponFields");
            kinds.m_EnumValues = new[] { "weaponType" };
            var row = ConfigAsset.Create<EnumLinkedContainer>();
            row.m_Data = new EnumLinkedData?[] { new EnumLinkedData(kinds, new IntValue { value = automatic ? 2 : 0 }) };
            var meta = ConfigAsset.Create<MetaObject>("rifle_01");
            meta.m_Data = row;
            var list = ConfigAsset.Create<MetaObjectContainer>();
            list.m_Data = new[] { meta };
            var current = ConfigAsset.Create<StringEvent>();
            current.value = "rifle_01";

            var obj = new SceneObject("Weapon");
            // The object stays inactive until the references are set and the listeners registered,
            // so activation does not meet half-wired components.
            obj.SetActive(false);
            obj.AddComponent<RequestShoot>().Set("m_RequestShoot", request).Set("m_Shooting", shooting).Set("m_CurrentWeapon", current)
                .Set("m_WeaponList", list).Set("m_EWeaponValue", new EnumValue(kinds, 0));
            shootTimer = obj.AddComponent<Timer>();
            reloadTimer = obj.AddComponent<Timer>();
            weapon = obj.AddComponent<WeaponController>()
                .Set("m_Ammo", ammo).Set("m_Weapon", weaponEvent).Set("m_RequestShoot", request).Set("m_ValidShoot", valid)
                .Set("m_RequestReload", requestReload).Set("m_ValidReload", validReload).Set("m_ResetAnimation", resetAnimation)
                .Set("m_RecoilEnd", recoilEnd).Set("m_ScopeTriggered", scope).Set("m_RequestScope", requestScope)
                .Set("m_ShotReload", shotReload).Set("m_IsMainVisibilityCollectionActive", mainHud).Set("m_AllowedAutoReload", autoReload)
                .Set("m_Respawning", respawning).Set("m_ScopeAfterReload", scopeAfterReload)
                .Set("m_ReloadTimer", reloadTimer).Set("m_ShootTimer", shootTimer);
            shootTimer.finished.AddListener(weapon.OnFinishedShooting);
            reloadTimer.finished.AddListener(weapon.OnFinishedReloading);
            request.RegisterListener(() => requests++);
            valid.RegisterListener(() => shots++);
            shotReload.Register(() => bolts++);
            validReload.RegisterListener(() => reloads++);
            requestScope.RegisterListener(() => scopes++);
            obj.SetActive(true);
        }
    }

    /// <summary>
    /// Thirty frames are one second, twice the fire rate, so a weapon that repeats while held would
    /// have fired again. One request and 4 of 5 cartridges left show that a press counts once.
    /// </summary>
    [Fact]
    public void ASemiAutomaticWeaponHeldForManyFramesRequestsOneShot()
    {
        var rifle = new Rifle(automatic: false);
        m_Host.Step();
        rifle.shooting.value = true;
        m_Host.StepFrames(30);
        Assert.Equal((1, 1), (rifle.requests, rifle.shots));
        Assert.Equal(4, rifle.ammo.value);
    }

    /// <summary>
    /// Both writes land before the next frame, so a component that merely read the value once per
    /// frame would find it false. The request has to come from the change to true itself.
    /// </summary>
    [Fact]
    public void ATapPressedAndReleasedBetweenTwoFramesStillRequestsOneShot()
    {
        var rifle = new Rifle(automatic: false);
        m_Host.Step();
        rifle.shooting.value = true;
        rifle.shooting.value = false;
        m_Host.StepFrames(5);
        Assert.Equal((1, 1), (rifle.requests, rifle.shots));
    }

    /// <summary>
    /// The held trigger requests in each of the 36 frames, but the shoot timer accepts one about
    /// every 15 frames: near frames 1, 16 and 31, with a fourth due near 46. Five cartridges less
    /// three leave 2, so no shot here is the last one and each gives its bolt cue.
    /// </summary>
    [Fact]
    public void AnAutomaticWeaponAtHalfASecondHeldForOnePointTwoSecondsFiresThreeTimesWithABoltCueEach()
    {
        var rifle = new Rifle(automatic: true, fireRate: 0.5f);
        m_Host.Step();
        rifle.shooting.value = true;
        m_Host.StepFrames(36);
        Assert.Equal(36, rifle.requests);
        Assert.Equal(3, rifle.shots);
        Assert.Equal(3, rifle.bolts);
        Assert.Equal(2, rifle.ammo.value);
    }

    /// <summary>
    /// The test raises the request directly, past RequestShoot. Ten frames are a third of a second,
    /// longer than the fire rate of 0.1, so the cooldown is over and the empty magazine is what
    /// refuses the second request.
    /// </summary>
    [Fact]
    public void TheLastCartridgeGivesNoBoltCueAndTheNextRequestIsIgnored()
    {
        var rifle = new Rifle(automatic: false, fireRate: 0.1f, magazine: 1);
        m_Host.Step();
        rifle.request.Raise();
        m_Host.StepFrames(10);
        Assert.Equal((1, 0, 0), (rifle.shots, rifle.bolts, rifle.ammo.value));
        rifle.request.Raise();
        Assert.Equal(1, rifle.shots);
    }

    [Fact]
    public void AnEmptyMagazineReloadsByItselfAtTheRecoilEndAndWhenAutomaticReloadIsSwitchedOn()
    {
        // A fire rate of 5 seconds outlasts the test, so isShooting can be cleared here by the
        // raised recoil end but not by the shoot timer.
        var rifle = new Rifle(automatic: false, fireRate: 5f, magazine: 1);
        m_Host.Step();
        rifle.request.Raise();
        // not allowed yet: the recoil end only frees the weapon
        rifle.recoilEnd.Raise();
        Assert.Equal(0, rifle.reloads);
        Assert.False(rifle.weapon.isShooting);
        rifle.autoReload.value = true;
        Assert.Equal(1, rifle.reloads);
        Assert.True(rifle.weapon.isReloading);

        var second = new Rifle(automatic: false, fireRate: 5f, magazine: 1);
        second.autoReload.value = true;
        m_Host.Step();
        second.request.Raise();
        Assert.Equal(0, second.reloads);
        second.recoilEnd.Raise();
        Assert.Equal(1, second.reloads);
        // a second request while reloading is ignored; the timer's end refills and ends the reload
        second.requestReload.Raise();
        Assert.Equal(1, second.reloads);
        // 61 frames are about 2.03 seconds, just past the reload time. The refill goes up to the
        // magazine size, which is 1 here.
        m_Host.StepFrames(61);
        Assert.False(second.weapon.isReloading);
        Assert.Equal(1, second.ammo.value);
    }

    /// <summary>
    /// The scope is already off when the reload timer ends, so the weapon has to remember that it
    /// was on when the reload began. Respawning in between cancels that memory, and no scope
    /// request is raised.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AReloadBegunInTheScopeReturnsToItUnlessThePlayerDiedMeanwhile(bool died, int scopes)
    {
        var rifle = new Rifle(automatic: false);
        m_Host.Step();
        rifle.scope.value = true;
        rifle.requestReload.Raise();
        rifle.scope.value = false;
        if (died)
            rifle.respawning.value = true;
        m_Host.StepFrames(61);
        Assert.False(rifle.weapon.isReloading);
        Assert.Equal(scopes, rifle.scopes);
        Assert.Equal(5, rifle.ammo.value);
    }

    /// <summary>The zoom with a linear scope curve: steps 0..4 take the field of view from 30 down to 10; binoculars 40..20.</summary>
    private static (ZoomController Zoom, FloatEvent Fov, ToggleEvent Scope, ToggleEvent Binoculars, SOEvents.FloatEvent Step) Zoom()
    {
        // Both base values are the same, so the base is fixed and step s of 0 to 4 gives min -
        // amplitude * s / 4. Step 3 of the scope is 30 - 20 * 0.75 = 15.
        FovSettings Settings(float min, float amplitude)
        {
            var curve = ConfigAsset.Create<CurveVariable>();
            curve.m_Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
            var settings = ConfigAsset.Create<FovSettings>();
            settings.m_Curve = curve;
            settings.m_MinZoomFov = min;
            settings.m_MaxZoomFov = min;
            settings.m_ZoomAmplitude = amplitude;
            settings.m_MinStep = 0f;
            settings.m_MaxStep = 4f;
            return settings;
        }
        var fallback = ConfigAsset.Create<FloatVariable>();
        fallback.m_Value = 50f;
        var fov = ConfigAsset.Create<FloatEvent>();
        var scope = ConfigAsset.Create<ToggleEvent>();
        var binoculars = ConfigAsset.Create<ToggleEvent>();
        var step = ConfigAsset.Create<SOEvents.FloatEvent>();
        var zoom = new SceneObject("Zoom").AddComponent<ZoomController>()
            .Set("m_DefaultFov", fallback).Set("m_Fov", fov).Set("m_ScopeToggled", scope).Set("m_BinocularsToggled", binoculars)
            .Set("m_ScopeSettings", Settings(30f, 20f)).Set("m_BinocularsSettings", Settings(40f, 20f)).Set("m_InputZoomDelta", step);
        return (zoom, fov, scope, binoculars, step);
    }

    /// <summary>
    /// Step 2 arrives with no mode on and is dropped: the scope then opens at 30, the value of step
    /// 0, and not at 20. Step 3 is kept while the scope is off, so it reopens at 15.
    /// </summary>
    [Fact]
    public void TheScopeStartsAtItsMaximumFieldOfViewAndResumesAtTheStepItWasLeftWith()
    {
        var (zoom, fov, scope, _, step) = Zoom();
        m_Host.Step();
        Assert.Equal(50f, fov.value);
        // no mode on: a step changes nothing
        step.value = 2f;
        Assert.Equal(50f, fov.value);

        scope.value = true;
        Assert.Equal(30f, fov.value);
        Assert.True(zoom.IsScopeEnabled());
        step.value = 3f;
        Assert.Equal(15f, fov.value);
        scope.value = false;
        Assert.Equal(50f, fov.value);
        scope.value = true;
        Assert.Equal(15f, fov.value);
    }

    /// <summary>
    /// The binoculars take over from the scope, and switching them off leads to the default 50
    /// instead of back to the scope's 30. Step 4 would give 10 in a working scope, so the unchanged
    /// 50 shows that the flag alone does not make the scope active.
    /// </summary>
    [Fact]
    public void LeavingTheBinocularsWhileTheScopeFlagStaysOnReturnsToTheDefaultAndIgnoresSteps()
    {
        var (zoom, fov, scope, binoculars, step) = Zoom();
        m_Host.Step();
        scope.value = true;
        binoculars.value = true;
        Assert.Equal(40f, fov.value);
        binoculars.value = false;
        Assert.True(zoom.IsScopeEnabled());
        Assert.False(zoom.AreBinocularsEnabled());
        Assert.Equal(50f, fov.value);
        step.value = 4f;
        Assert.Equal(50f, fov.value);
        // writing the same state again is no change
        scope.value = true;
        Assert.Equal(50f, fov.value);
    }

    /// <summary>
    /// The switch time of 0.2 seconds is 6 frames. After 3 of them the linear curve is at one half,
    /// so the value is 50 + (30 - 50) * 0.5 = 40. Ten more frames go past the end, where the value
    /// must rest at 30.
    /// </summary>
    [Fact]
    public void TheFieldOfViewMovesAlongTheCurveToEachNewTargetAndReachesTheCamera()
    {
        var target = ConfigAsset.Create<FloatEvent>();
        var fov = ConfigAsset.Create<FloatEvent>();
        fov.value = 50f;
        var obj = new SceneObject("Camera");
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<ZoomAnimator>().Set("m_ZoomSwitchTime", 0.2f).Set("m_Curve", AnimationCurve.Linear(0f, 0f, 1f, 1f))
            .Set("m_TargetFov", target).Set("m_Fov", fov);
        // Switching the object off first lets FovChanger wake with its event already set.
        obj.SetActive(false);
        obj.AddComponent<FovChanger>().Set("m_FovEvent", fov);
        obj.SetActive(true);
        m_Host.Step();
        target.value = 30f;
        m_Host.StepFrames(3);
        Assert.Equal(40f, fov.value, 3);
        Assert.Equal(40f, camera.fieldOfView, 3);
        m_Host.StepFrames(10);
        Assert.Equal(30f, fov.value, 3);
        Assert.Equal(30f, camera.fieldOfView, 3);
    }
}
