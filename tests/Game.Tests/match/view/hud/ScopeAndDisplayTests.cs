/*
 * Checks the scope switch, the binocular components, the crosshair, the camera zoom and the ammo
 * texts on a headless host, without loading a scene. The nested Scope and Texts classes build a
 * component on an inactive object, fill its fields by name through Set, and activate the object
 * last. A test then raises events or writes values on the config assets it shares with the
 * component, and reads the component's state or the texts back. Where a component reacts in a
 * frame and not in the event itself, m_Host.Step has to run before the check.
 */
using Engine;
using Engine.Content;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.DataTypes.Events;
using Fennick.Configs.Language;
using Fennick.Player;
using Fennick.UI;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;
using Game.Tests.Events;
using BoolEvent = SOEvents.BoolEvent;
using FloatEvent = SOEvents.FloatEvent;
using SOEvent = SOEvents.SOEvent;
using Timer = Fennick.UI.Elements.Timer;

namespace Game.Tests.Match.View.Hud;

public class ScopeAndDisplayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own host, with a
    /// Reset before it in the constructor and one after it in Dispose.
    /// </summary>
    private readonly HeadlessHost m_Host = new();

    public ScopeAndDisplayTests() => m_Host.Reset();

    public void Dispose() => m_Host.Reset();

    /// <summary>The switcher with its scope action wired to the scope state, as the match scene does.</summary>
    private sealed class Scope
    {
        public readonly ScopeSwitcher switcher;
        /// <summary>
        /// Raised by the tests as the player's tap on the scope button; the same event raises,
        /// withdraws and lowers, depending on the state it meets.
        /// </summary>
        public readonly GameEvent tap = ConfigAsset.Create<GameEvent>();
        public readonly ToggleEvent scope = ConfigAsset.Create<ToggleEvent>();
        /// <summary>
        /// Turns true on the tap, while scope turns true only when animationEnd follows; the tests
        /// read the two separately to see the time in between.
        /// </summary>
        public readonly ToggleEvent request = ConfigAsset.Create<ToggleEvent>();
        public readonly GameEvent matchEnd = ConfigAsset.Create<GameEvent>();
        public readonly GameEvent validReload = ConfigAsset.Create<GameEvent>();
        public readonly SOEvent up = ConfigAsset.Create<SOEvent>();
        public readonly SOEvent down = ConfigAsset.Create<SOEvent>();
        public readonly BoolEvent alive = ConfigAsset.Create<BoolEvent>();
        public readonly SOEvent coverIn = ConfigAsset.Create<SOEvent>();
        public readonly SOEvent animationEnd = ConfigAsset.Create<SOEvent>();
        public readonly BoolEvent scopeOn = ConfigAsset.Create<BoolEvent>();
        public readonly Timer reload;
        /// <summary>
        /// Counted by listeners that are registered before the object is activated, so a raise
        /// during activation would show up in the totals as well.
        /// </summary>
        public int ups, downs;

        public Scope()
        {
            // Has to be true before the tests tap, since a tap with alive at false does nothing.
            alive.value = true;
            var obj = new SceneObject("Scope");
            // Keeps the components inactive until every channel below is set, so that they do not
            // come up with empty fields.
            obj.SetActive(false);
            reload = obj.AddComponent<Timer>();
            switcher = obj.AddComponent<ScopeSwitcher>()
                .Set("m_RequestScope", tap).Set("m_ScopeEvent", scope).Set("m_RequestToggledScope", request)
                .Set("m_ReloadTimer", reload).Set("m_MatchEnd", matchEnd).Set("m_ValidReload", validReload)
                .Set("m_ScopeUpTriggered", up).Set("m_ScopeDownTriggered", down).Set("m_PlayerAlive", alive)
                .Set("m_CoverIn", coverIn).Set("m_ScopeAnimationEnd", animationEnd).Set("m_ScopeTriggered", scopeOn);
            // Connects m_EnableScope to the state: without this listener the response list would
            // have no listener here and scope would not follow the animation end.
            switcher.Get<ResponseList>("m_EnableScope").AddListener(() =>
            {
                // Toggle flips the state, so scopeOn is written after it and carries the new
                // value, not the one before.
                scope.Toggle();
                scopeOn.value = scope.value;
            });
            up.Register(() => ups++);
            down.Register(() => downs++);
            obj.SetActive(true);
        }
    }

    /// <summary>
    /// Walks through one full cycle. The first tap sets only the request, the animation end turns
    /// it into the scope state and clears scopeRequested, and the second tap switches off at once
    /// with no animation end needed. That makes one up and one down.
    /// </summary>
    [Fact]
    public void ATapRequestsTheRaiseEndSwitchesOnAndATapWhileScopedSwitchesOff()
    {
        var s = new Scope();
        s.tap.Raise();
        Assert.True(s.request.value);
        Assert.False(s.scope.value);
        s.animationEnd.Raise();
        Assert.True(s.scope.value);
        Assert.False(s.switcher.scopeRequested);
        s.tap.Raise();
        Assert.False(s.scope.value);
        Assert.Equal((1, 1), (s.ups, s.downs));
    }

    /// <summary>
    /// The scope never comes on here, so the second tap is not a lowering: it flips the request
    /// from true back to false, raises the up event a second time and leaves the down count at 0.
    /// </summary>
    [Fact]
    public void TwoTapsBeforeTheRaiseEndsWithdrawTheRequestAndReportARaiseEachTime()
    {
        var s = new Scope();
        s.tap.Raise();
        s.tap.Raise();
        Assert.False(s.request.value);
        Assert.False(s.switcher.scopeRequested);
        Assert.Equal((2, 0), (s.ups, s.downs));
    }

    /// <summary>
    /// Each part starts from a scope that is off and taps again, so the parts depend on the one
    /// before having really taken the scope down.
    /// </summary>
    [Fact]
    public void ReloadsCoverAndTheMatchEndTakeTheScopeDown()
    {
        var s = new Scope();
        // A running reload timer refuses the tap altogether: neither the request nor the up event
        // follows.
        s.reload.StartTimer(3f);
        s.tap.Raise();
        Assert.False(s.request.value);
        Assert.Equal(0, s.ups);
        // The timer has to be stopped before the next part, or the tap below would be refused too.
        s.reload.StopTimerWithoutNotify();

        s.tap.Raise();
        s.animationEnd.Raise();
        // Here the reload comes when the scope is already on, the opposite order to the part
        // above, and has to switch it off.
        s.validReload.Raise();
        Assert.False(s.scope.value);

        s.tap.Raise();
        // Cover arrives between the tap and the animation end, so there is only a pending request
        // to withdraw; the scope state is not on yet.
        s.coverIn.Raise();
        Assert.False(s.switcher.scopeRequested);
        Assert.False(s.request.value);

        s.tap.Raise();
        s.animationEnd.Raise();
        s.matchEnd.Raise();
        Assert.False(s.scope.value);
        // a dead player's scope action does nothing
        s.alive.value = false;
        // The scope is off already, so this checks that a tap followed by the animation end does
        // not switch it on.
        s.tap.Raise();
        s.animationEnd.Raise();
        Assert.False(s.scope.value);
    }

    /// <summary>
    /// One float drives both components: above 0 the controls show and the sound is loaded, at 0
    /// the controls hide. The values run 3, 0, 10, 0, so that equipping happens twice and the
    /// second time can be compared with the first.
    /// </summary>
    [Fact]
    public void BinocularStepsShowTheControlsAndMakeTheSoundOnce()
    {
        var steps = ConfigAsset.Create<FloatEvent>();
        var controls = new SceneObject("Binoculars");
        controls.SetActive(false);
        var enabled = controls.AddComponent<BinocularsEnabled>().Set("m_BinocularStepsCount", steps);
        var holder = new SceneObject("BinocularsSound");
        holder.SetActive(false);
        // The test looks at audioLoaded and at the handle only, not at a loaded sound object, so
        // the reference serves just to start the load.
        var sound = holder.AddComponent<BinocularsSoundLoad>().Set("m_BinocularStepsCount", steps).Set("m_BinocularAudio", new AssetReference("Match/NoSuchSound"));
        controls.SetActive(true);
        holder.SetActive(true);
        // No step count has been written yet, and after one frame the controls have hidden
        // themselves and no sound has been asked for.
        m_Host.Step();
        Assert.False(controls.activeSelf);
        Assert.False(sound.audioLoaded);

        steps.value = 3f;
        Assert.True(controls.activeSelf);
        Assert.True(sound.audioLoaded);
        // Kept for the comparison after the second equip: the handle must survive the drop to 0,
        // since the sound is loaded once and then held.
        var first = sound.Get<ContentHandle<SceneObject>>("m_Handle");
        steps.value = 0f;
        Assert.False(controls.activeSelf);
        steps.value = 10f;
        Assert.Equal(first, sound.Get<ContentHandle<SceneObject>>("m_Handle"));
        // switched on by someone else while unequipped, the controls switch themselves off again
        steps.value = 0f;
        controls.SetActive(true);
        Assert.False(controls.activeSelf);
    }

    /// <summary>
    /// Only the row with both timers idle lets the toggle through. The other rows start one timer
    /// each, which shows that either of them blocks on its own.
    /// </summary>
    [Theory]
    [InlineData(false, false, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void TheBinocularsButtonIsIgnoredWhileAShotOrAReloadRuns(bool shooting, bool reloading, int toggles)
    {
        var obj = new SceneObject("Button");
        var shot = obj.AddComponent<Timer>();
        var reload = obj.AddComponent<Timer>();
        // Two Timers sit on the same object, so each is handed over by field; a lookup by type
        // could not tell them apart.
        var switcher = obj.AddComponent<BinocularsSwitcher>().Set("m_ShootTimer", shot).Set("m_ReloadTimer", reload);
        int count = 0;
        switcher.Get<ResponseList>("m_BinocularsToggle").AddListener(() => count++);
        if (shooting)
            shot.StartTimer(1f);
        if (reloading)
            reload.StartTimer(1f);
        switcher.TryToggleBinoculars();
        Assert.Equal(toggles, count);
    }

    /// <summary>
    /// The limit is exclusive: 0.79 shows the crosshair and exactly 0.8 hides it.
    /// </summary>
    [Fact]
    public void TheCrosshairShowsBelowPointEightAndTheCameraTakesTheFieldOfView()
    {
        var parent = new SceneObject("Hud");
        var cross = new SceneObject("Crosshair");
        cross.transform.SetParent(parent.transform);
        var visibility = cross.AddComponent<CrossChairVisibility>();
        // With no value received, the first frame hides the crosshair, which gives the 0.79 below
        // something to change.
        m_Host.Step();
        Assert.False(cross.activeSelf);
        visibility.ChangedValue(0.79f);
        Assert.True(cross.activeSelf);
        visibility.ChangedValue(0.8f);
        Assert.False(cross.activeSelf);
        // shown by a value before its first frame (its parent switched on with the scope), it stays shown
        var late = new SceneObject("LateCrosshair");
        late.transform.SetParent(parent.transform);
        // The value arrives before the first step, and 0 is below the limit; the hiding done in
        // the first frame must not override it.
        late.AddComponent<CrossChairVisibility>().ChangedValue(0f);
        m_Host.Step();
        Assert.True(late.activeSelf);

        var fov = ConfigAsset.Create<FloatVariable>();
        fov.m_Value = 20f;
        var camera = new SceneObject("Camera");
        var view = camera.AddComponent<Camera>();
        var zoom = camera.AddComponent<Fennick.Game.Player.CameraZoomUpdate>().Set("m_FovAsset", fov);
        m_Host.Step();
        // Called directly here, so the 20 in the variable reaches the camera without any change
        // event being raised.
        zoom.UpdateCameraFov();
        Assert.Equal(20f, view.fieldOfView);
    }

    /// <summary>
    /// An AmmoDisplay with its three texts and the channels it reads, activated with a weapon and a
    /// count already in place.
    /// </summary>
    private sealed class Texts
    {
        public readonly AmmoDisplay display;
        public readonly Text count, max, name;
        public readonly AmmoEvent ammo = ConfigAsset.Create<AmmoEvent>();
        public readonly SOEvents.WeaponEvent weapon = ConfigAsset.Create<SOEvents.WeaponEvent>();
        public readonly SOEvents.StringEvent special = ConfigAsset.Create<SOEvents.StringEvent>();
        public readonly SOEvents.IntEvent specialLeft = ConfigAsset.Create<SOEvents.IntEvent>();

        public Texts(int magazine, int left)
        {
            var rifle = ConfigAsset.Create<Weapon>();
            rifle.m_MaxAmmo = new ModifyableInt(magazine);
            weapon.value = rifle;
            // Larger than the magazine of 5 the tests pass in, so a "/5" on the display can come
            // only from the weapon's m_MaxAmmo.
            ammo.maxValue = 10;
            ammo.value = left;
            var root = new SceneObject("Ammo", typeof(RectTransform));
            root.SetActive(false);
            // Makes a text under the still inactive root, so it comes up together with the display
            // when the root is activated.
            Text Make(string n)
            {
                var o = new SceneObject(n, typeof(RectTransform));
                o.transform.SetParent(root.transform);
                return o.AddComponent<Text>();
            }
            count = Make("Count");
            max = Make("Max");
            name = Make("Name");
            display = root.AddComponent<AmmoDisplay>().Set("m_WeaponEvent", weapon).Set("m_Ammo", ammo)
                .Set("m_CurrentAmmoText", count).Set("m_MaxAmmoText", max).Set("m_AmmoName", name)
                .Set("m_CurrentAmmoEquipped", special).Set("m_AmmoEquippedCount", specialLeft);
            root.SetActive(true);
        }
    }

    /// <summary>
    /// Goes from the first display over a shot and a smaller magazine to the display's destruction,
    /// with the weapon's m_MaxAmmo as the upper bound each time.
    /// </summary>
    [Fact]
    public void TheTextsReadTheCartridgesLeftAndTheMagazineAndTheWeaponClampsTheCount()
    {
        var t = new Texts(magazine: 5, left: 2);
        m_Host.Step();
        Assert.Equal(("2", "/5"), (t.count.text, t.max.text));
        // No special ammunition is equipped, so the name object is switched off and not just left
        // blank.
        Assert.False(t.name.sceneObject.activeSelf);
        t.ammo.Decrement();
        Assert.Equal(("1", "/5"), (t.count.text, t.max.text));
        // Changing the magazine on the weapon asset notifies nobody by this line alone. The count
        // is set to 5 first, then weapon.Raise makes the display read 3, which cuts 5 down to 3
        // and writes "/3".
        t.weapon.value!.m_MaxAmmo = new ModifyableInt(3);
        t.ammo.value = 5;
        t.weapon.Raise();
        Assert.Equal(("3", "/3"), (t.count.text, t.max.text));

        // gone with the match: the magazine is full for the next one
        t.ammo.value = 1;
        // The count stands at 1 before this, and one step later it is 3: the refill goes to the
        // weapon's magazine, not to the event's starting maximum of 10.
        SceneObject.Destroy(t.display.sceneObject);
        m_Host.Step();
        Assert.Equal(3, t.ammo.value);
    }

    /// <summary>
    /// The name travels from the special event to the container entry of the same name, then
    /// through that entry's data to the phrase. It shows only while the name is found and the count
    /// is above 0, and each condition is broken once.
    /// </summary>
    [Fact]
    public void TheSpecialAmmunitionNameShowsItsPhraseWhileCartridgesOfItAreLeft()
    {
        var t = new Texts(magazine: 5, left: 5);
        var phrases = ConfigAsset.Create<Dictionary>();
        // An empty key is enough, because TestMeta.Get ignores the key it is asked for.
        var key = new EnumValue();
        // The asset name given here is what special.value is matched with, so the two strings have
        // to stay the same.
        var meta = ConfigAsset.Create<MetaObject>("PiercingRound");
        var data = ConfigAsset.Create<TestMeta>();
        data.phrase = new PhraseId(phrases, 3);
        meta.m_Data = data;
        var container = ConfigAsset.Create<MetaObjectContainer>();
        container.m_Data = [meta];
        // The display is already active at this point, but no frame has run yet, so both fields
        // are in place before the first step.
        t.display.Set("m_AmmoContainer", container).Set("m_Phrase", key);
        m_Host.Step();
        t.special.value = "PiercingRound";
        t.specialLeft.value = 2;
        Assert.True(t.name.sceneObject.activeSelf);
        Assert.Same(data.phrase, t.display.Get<PhraseId>("m_AmmoNamePhraseId"));
        t.specialLeft.value = 0;
        Assert.False(t.name.sceneObject.activeSelf);
        t.specialLeft.value = 1;
        // One cartridge is left, so the name can be hidden only because no entry is called
        // "Unknown".
        t.special.value = "Unknown";
        Assert.False(t.name.sceneObject.activeSelf);
    }

    /// <summary>Meta data whose every key reads one phrase.</summary>
    private sealed class TestMeta : BaseMetaData
    {
        public PhraseId phrase = new();

        /// <summary>
        /// The wrapper is new on each call but the phrase inside is the same instance, which the
        /// Assert.Same on the display relies on.
        /// </summary>
        public override Value? Get(EnumValue enumValue) => new PhraseIdValue { value = phrase };
    }
}
