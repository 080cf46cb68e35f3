/*
 * Renders the view of the player's camera in a scripted match, with the scope and ammo overlay,
 * and compares it with stored golden images after checking the values behind it. AimScene builds
 * the camera rig and canvas by hand and joins them through shared event assets: what the match
 * client or a test raises on an asset reaches the components wired to that same instance. A test
 * builds an AimScene, then a ScriptedMatch, and calls Spawned before giving any input. It then
 * steps the host by set times, asserts on the state, and calls Render last, because Render resets
 * the host.
 */
using System.Numerics;
using Desktop.Rendering;
using Engine;
using Engine.UI;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Game.Player;
using Fennick.Player;
using Fennick.TestFixtures.Match;
using Fennick.UI;
using Fennick.UI.PlayerControl;
using static Fennick.TestFixtures.Match.HudBuilder;
using Timer = Fennick.UI.Elements.Timer;

namespace Desktop.Tests.Rendering;

/// <summary>
/// The first-person camera of a scripted match (the player kneels at (10, 0, 5) looking along +x at a hay bale): half-way
/// into cover, and in the scope view with the crosshair and the cartridges left.
/// </summary>
public class AimGoldenTests : IClassFixture<RenderWindow>
{
    /// <summary>
    /// The frame is half the canvas's 640 x 480 reference in both directions, so two canvas units
    /// make one pixel. The golden images are tied to this size.
    /// </summary>
    private const int Width = 320;
    private const int Height = 240;

    /// <summary>The match client with the player's camera rig (spawn, rotation, cover, zoom) and the aim controls.</summary>
    private sealed class AimScene
    {
        public readonly MatchViewScene scene;
        /// <summary>
        /// The client and the camera rig must hold the same spawn, rotation and limits instances,
        /// since these assets are the only link the constructor makes between them.
        /// </summary>
        public readonly SpawnEvent spawn = ConfigAsset.Create<SpawnEvent>();
        public readonly Vector3Event rotation = ConfigAsset.Create<Vector3Event>();
        public readonly RotationLimitsEvent limits = ConfigAsset.Create<RotationLimitsEvent>();
        public readonly ToggleEvent coverToggle = ConfigAsset.Create<ToggleEvent>();
        public readonly SOEvents.BoolEvent inCover = ConfigAsset.Create<SOEvents.BoolEvent>();
        public readonly SOEvents.BoolEvent respawning = ConfigAsset.Create<SOEvents.BoolEvent>();
        /// <summary>
        /// Wired to the client as m_PlayerAlive, and on the canvas to both the cover controller's
        /// m_MatchRunning and the scope switcher's m_PlayerAlive, so one raise by the client
        /// reaches both controls.
        /// </summary>
        public readonly SOEvents.BoolEvent alive = ConfigAsset.Create<SOEvents.BoolEvent>();
        public readonly GameEvent scopeTap = ConfigAsset.Create<GameEvent>();
        /// <summary>
        /// Holds whether the scope is up. Its listener shows and hides scopeView, and the optics
        /// read the same instance.
        /// </summary>
        public readonly ToggleEvent scopeOn = ConfigAsset.Create<ToggleEvent>();
        public readonly AmmoEvent ammo = ConfigAsset.Create<AmmoEvent>();
        public readonly CoverController cover;
        /// <summary>
        /// Sits on the camera object, so its transform is also the camera's position and rotation.
        /// </summary>
        public readonly CoverAnimator animator;
        public readonly SceneObject scopeView;
        public readonly Text count, max;

        public AimScene()
        {
            // The cover pose the tests count on: the camera offset of 1 is multiplied by 0.5 in
            // cover, so full cover lowers the camera by 0.5 and half-way by 0.25. The pitch offset
            // is -12 degrees at full cover.
            var posture = ConfigAsset.Create<CharacterPosture>();
            posture.m_PostureState = Fennick.FlatBuffers.PostureState.Kneeling;
            posture.m_CameraOffset = new Vector3(0f, 1f, 0f);
            posture.m_CoverHeightMultiplier = 0.5f;
            posture.m_CoverRotationOffset = new Vector3(-12f, 0f, 0f);
            var postures = ConfigAsset.Create<CharacterPostureContainer>();
            postures.m_PostureData = [posture];
            // The callback wires the client's fields by name to the assets created above, so the
            // posture container has to be filled before this call.
            scene = new MatchViewScene(Width, Height, Vector3.Zero, () => CharacterTemplates.Build(), client =>
            {
                MatchViewScene.Wire(client, "m_Spawn", spawn);
                MatchViewScene.Wire(client, "m_CameraRotation", rotation);
                MatchViewScene.Wire(client, "m_CameraRotationLimits", limits);
                MatchViewScene.Wire(client, "m_PostureContainer", postures);
                MatchViewScene.Wire(client, "m_Respawning", respawning);
                MatchViewScene.Wire(client, "m_PlayerAlive", alive);
            });
            var bale = Primitives.Create(PrimitiveType.Cube, "Bale");
            // Six units ahead of the player along +x and half a unit to the side. The centre
            // height of 0.6 is half the bale's 1.2, which rests it on the field at height 0.
            bale.transform.position = new Vector3(16f, 0.6f, 5.5f);
            bale.transform.localScale = new Vector3(1.2f, 1.2f, 2.4f);
            bale.transform.localEulerAngles = new Vector3(0f, 35f, 0f);
            bale.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = new Color(0.79f, 0.7f, 0.42f, 1f) };
            var field = Primitives.Create(PrimitiveType.Plane, "Field");
            field.transform.position = new Vector3(40f, 0f, 5f);
            field.transform.localScale = new Vector3(6f, 1f, 6f);
            field.GetComponent<MeshRenderer>()!.sharedMaterial = new Material { color = new Color(0.61f, 0.54f, 0.31f, 1f) };

            // the camera rig: placed at the spawn, aimed by the swipes, moved into cover, zoomed by the optics
            var camera = SceneObject.Find("Camera")!;
            // The camera stays inactive while components are added and wired, and is switched on
            // again once all fields are set, so none of them starts with an empty reference.
            camera.SetActive(false);
            Wire(camera.AddComponent<SpawnUpdateController>(), "m_SpawnChangeEvent", spawn);
            var aim = camera.AddComponent<RotationController>();
            // Wire returns the component it was given, so nested calls set several fields of one
            // component. Fields are found by name, so renaming one in the component must be
            // matched here.
            Wire(Wire(Wire(aim, "m_OriginalRotationEvent", rotation), "m_RotationLimits", limits), "m_Respawning", respawning);
            animator = camera.AddComponent<CoverAnimator>();
            // The 0.4 second duration sets the timing of the cover test, which stops at about 0.2.
            // The animator's running state is then passed to the rotation controller through a
            // private response reached by reflection.
            Wire(Wire(Wire(animator, "m_Duration", 0.4f), "m_OriginalRotationEvent", rotation), "m_SpawnEvent", spawn);
            ((CoverAnimator.BoolResponse)typeof(CoverAnimator).GetField("m_AnimationRunning", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(animator)!).AddListener(aim.OnCoverAnimated);
            var fov = ConfigAsset.Create<FloatVariable>();
            var fovChanged = ConfigAsset.Create<SOEvents.FloatEvent>();
            var zoom = camera.AddComponent<CameraZoomUpdate>();
            Wire(zoom, "m_FovAsset", fov);
            // The zoom's path to the camera: the optics set the fov asset and raise fovChanged,
            // which updates the camera and tells the rotation controller. These callbacks take no
            // argument, so the lambdas read the event's current value.
            fovChanged.Register(zoom.UpdateCameraFov);
            fovChanged.Register(() => aim.OnFovChanged(fovChanged.value));
            inCover.Register(() => aim.OnCoverEntered(inCover.value));
            camera.SetActive(true);

            var font = Font.Load(Font.FindContentFont("DejaVuSans.ttf")!)!;
            var canvasObject = new SceneObject("AimCanvas", typeof(RectTransform));
            canvasObject.SetActive(false);
            var scaler = canvasObject.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            // At 320 x 240 this reference gives a scale of 0.5: the crosshair's 240 x 2 line is
            // drawn 120 x 1 pixels, and the 40 unit font at 20 pixels.
            scaler.referenceResolution = new Vector2(640f, 480f);
            canvasObject.AddComponent<Canvas>();
            var root = canvasObject.transform;

            var timer = canvasObject.AddComponent<Timer>();
            cover = canvasObject.AddComponent<CoverController>();
            Wire(Wire(Wire(Wire(Wire(cover, "m_CoverTriggered", coverToggle), "m_InCover", inCover), "m_Timer", timer), "m_CoverAnimator", animator), "m_MatchRunning", alive);
            // The toggle is both the controller's m_CoverTriggered and the source of its OnHide
            // call, so a raise from the controller comes back to it here.
            coverToggle.RegisterListener(cover.OnHide);

            scopeView = new SceneObject("ScopeView", typeof(RectTransform));
            scopeView.transform.SetParent(root, false);
            Stretch(scopeView, Vector2.Zero, Vector2.One);
            // Four dark bars leave a clear window from 0.27 to 0.73 of the width and 0.15 to 0.85
            // of the height, about 147 x 168 pixels. The side bars span only the height between
            // the other two, so the translucent bars never overlap and darken each other.
            foreach (var (min, bar) in new[] { (new Vector2(0f, 0.85f), Vector2.One), (Vector2.Zero, new Vector2(1f, 0.15f)),
                         (new Vector2(0f, 0.15f), new Vector2(0.27f, 0.85f)), (new Vector2(0.73f, 0.15f), new Vector2(1f, 0.85f)) })
                Paint(Child("Bar", scopeView, min, bar), new Color(0.06f, 0.06f, 0.06f, 0.94f));
            // Both anchors are the centre point, so this rectangle has no size of its own; its two
            // lines get theirs from Sized.
            var crosshair = Child("Crosshair", scopeView, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
            Paint(Sized(Child("Horizontal", crosshair, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), new Vector2(240f, 2f)), new Color(0.06f, 0.06f, 0.06f, 1f));
            Paint(Sized(Child("Vertical", crosshair, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)), new Vector2(2f, 240f)), new Color(0.06f, 0.06f, 0.06f, 1f));
            var visibility = crosshair.sceneObject.AddComponent<CrossChairVisibility>();
            var share = ConfigAsset.Create<SOEvents.FloatEvent>();
            share.Register(() => visibility.ChangedValue(share.value));

            var request = ConfigAsset.Create<ToggleEvent>();
            var raised = ConfigAsset.Create<SOEvents.SOEvent>();
            var switcher = canvasObject.AddComponent<ScopeSwitcher>();
            // A tap runs from scopeTap through the switcher to its m_EnableScope response, which
            // toggles scopeOn, which in turn activates scopeView. The request and raised assets
            // are shared with the optics below, so the two components stay in step.
            Wire(Wire(Wire(Wire(Wire(switcher, "m_RequestScope", scopeTap), "m_ScopeEvent", scopeOn), "m_RequestToggledScope", request), "m_PlayerAlive", alive), "m_ScopeAnimationEnd", raised);
            ((ResponseList)typeof(ScopeSwitcher).GetField("m_EnableScope", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
                .GetValue(switcher)!).AddListener(scopeOn.Toggle);
            scopeOn.RegisterListener(scopeView.SetActive);
            var curve = ConfigAsset.Create<CurveVariable>();
            curve.m_Value = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
            // The names count zoom, not angle: m_MinZoomFov is the wide 30 degrees and
            // m_MaxZoomFov the narrow 5, with an amplitude of 25 between them.
            var scopeZoom = ConfigAsset.Create<FovSettings>();
            (scopeZoom.m_Curve, scopeZoom.m_MinZoomFov, scopeZoom.m_MaxZoomFov, scopeZoom.m_MinStep, scopeZoom.m_MaxStep, scopeZoom.m_StepCount, scopeZoom.m_ZoomAmplitude)
                = (curve, 30f, 5f, 1f, 10f, 4f, 25f);
            var optics = canvasObject.AddComponent<OpticsView>();
            Wire(Wire(Wire(Wire(Wire(Wire(Wire(optics, "m_RequestToggledScope", request), "m_ScopeAnimationEnd", raised), "m_ScopeEvent", scopeOn),
                "m_ScopeZoom", scopeZoom), "m_Fov", fov), "m_FovChanged", fovChanged), "m_ZoomShare", share);
            Wire(optics, "m_DefaultFov", 45f);

            var weapon = ConfigAsset.Create<SOEvents.WeaponEvent>();
            var rifle = ConfigAsset.Create<Weapon>();
            rifle.m_MaxAmmo = new ModifyableInt(5);
            // Weapon and ammo get their values before the canvas is activated, so the display has
            // them when it starts. Both maxima are 5 and must agree.
            weapon.value = rifle;
            ammo.maxValue = 5;
            ammo.value = 5;
            var ammoRoot = Child("Ammo", canvasObject, Vector2.Zero, Vector2.One);
            // This label covers x from 20 to 90 and is aligned right, and the next starts at 90
            // and is aligned left, so together they read as one text such as 2/5.
            count = Label(ammoRoot, font, "CurrentAmmo", new Vector2(20f, 20f), new Vector2(70f, 50f), 40, TextAnchor.MiddleRight);
            max = Label(ammoRoot, font, "MaxAmmo", new Vector2(90f, 14f), new Vector2(70f, 40f), 24, TextAnchor.MiddleLeft);
            var display = ammoRoot.sceneObject.AddComponent<AmmoDisplay>();
            Wire(Wire(Wire(Wire(display, "m_WeaponEvent", weapon), "m_Ammo", ammo), "m_CurrentAmmoText", count), "m_MaxAmmoText", max);
            canvasObject.SetActive(true);
            // Hidden only after the canvas has been activated with it, so the crosshair's
            // component has come up once; from here scopeOn decides.
            scopeView.SetActive(false);
        }

        private static RectTransform Child(string name, SceneObject parent, Vector2 min, Vector2 max)
        {
            var obj = new SceneObject(name, typeof(RectTransform));
            obj.transform.SetParent(parent.transform, false);
            return Stretch(obj, min, max);
        }

        private static RectTransform Child(string name, RectTransform parent, Vector2 min, Vector2 max) => Child(name, parent.sceneObject, min, max);

        /// <summary>
        /// Zeroes the offsets so that the anchors alone define the rectangle. Equal anchors give an
        /// empty one, which the caller must size.
        /// </summary>
        private static RectTransform Stretch(SceneObject obj, Vector2 min, Vector2 max)
        {
            var rect = (RectTransform)obj.transform;
            (rect.anchorMin, rect.anchorMax, rect.anchoredPosition, rect.sizeDelta) = (min, max, Vector2.Zero, Vector2.Zero);
            return rect;
        }

        private static RectTransform Sized(RectTransform rect, Vector2 size)
        {
            rect.sizeDelta = size;
            return rect;
        }

        private static void Paint(RectTransform rect, Color color)
        {
            var image = rect.sceneObject.AddComponent<Image>();
            image.color = color;
            image.raycastTarget = false;
        }

        /// <summary>
        /// Anchors and pivot are all at the lower left, so the position is the distance in canvas
        /// units from the parent's lower left corner to the label's.
        /// </summary>
        private static Text Label(RectTransform parent, Font font, string name, Vector2 at, Vector2 size, int fontSize, TextAnchor alignment)
        {
            var rect = Child(name, parent, Vector2.Zero, Vector2.Zero);
            (rect.pivot, rect.anchoredPosition, rect.sizeDelta) = (Vector2.Zero, at, size);
            var text = rect.sceneObject.AddComponent<Text>();
            (text.font, text.fontSize, text.color, text.alignment, text.raycastTarget) = (font, fontSize, new Color(0.95f, 0.95f, 0.95f, 1f), alignment, false);
            return text;
        }

        /// <summary>Signs in and waits for the player's first spawn.</summary>
        public void Spawned(ScriptedMatch script)
        {
            scene.Connect(script);
            // The rotation is part of the condition because the spawn alone does not show that the
            // camera has been turned to look along +x, which is a yaw of 90.
            script.Until(() => spawn.value?.m_Posture != null && rotation.value.Y == 90f, scene.host.Step, "the player's spawn");
            // The enemy's object is awaited too, so that the golden frames do not depend on when
            // it appears.
            script.Until(() => scene.competitors.GetCompetitor(ScriptedMatch.EnemyId)?.m_Object != null, scene.host.Step, "the enemy");
            scene.host.StepFrames(3);
        }

        /// <summary>
        /// Takes the picture before resetting the host, so scene state must be asserted before this
        /// call; only the returned image is used after it.
        /// </summary>
        public RgbaImage Render()
        {
            using var renderer = new SceneRenderer();
            var image = FrameCapture.Render(renderer, Width, Height);
            scene.host.Reset();
            return image;
        }
    }

    [Fact]
    public void HalfWayIntoCoverTheCameraHasSunkAndTurnedHalfTheWay()
    {
        var aim = new AimScene();
        using var script = new ScriptedMatch();
        aim.Spawned(script);
        var camera = aim.animator.transform;
        Assert.Equal(new Vector3(10f, 2f, 5f), camera.position);
        aim.cover.Hide();
        // Half of the 0.4 second duration, less half a frame; the range checked on the progress
        // allows for whole frames.
        aim.scene.host.StepSeconds(0.2f - HeadlessHost.DefaultDelta / 2f);
        Assert.InRange(aim.animator.progress, 0.45f, 0.55f);
        // The standing height of 2 less half of the full 0.5 drop, compared after rounding to one
        // decimal.
        Assert.Equal(1.75f, camera.position.Y, 1);
        var image = aim.Render();
        var result = GoldenImage.Compare(image, "match_cover_halfway");
        Assert.True(result.matches, result.ToString());
    }

    [Fact]
    public void TheScopeViewShowsTheCrosshairAndTheCartridgesLeft()
    {
        var aim = new AimScene();
        using var script = new ScriptedMatch();
        aim.Spawned(script);
        aim.ammo.Decrement();
        aim.ammo.Decrement();
        aim.ammo.Decrement();
        aim.scopeTap.Raise();
        aim.scene.host.StepSeconds(0.4f);
        Assert.True(aim.scopeOn.value);
        Assert.True(aim.scopeView.activeSelf);
        Assert.Equal(30f, SceneObject.Find("Camera")!.GetComponent<Camera>()!.fieldOfView);
        // Three decrements from 5 leave 2, while the maximum keeps its 5.
        Assert.Equal(("2", "/5"), (aim.count.text, aim.max.text));
        var image = aim.Render();
        var result = GoldenImage.Compare(image, "match_scope_ammo");
        Assert.True(result.matches, result.ToString());
    }

    [Fact]
    public void AtZoomStepThreeAKickInTheScopeWidensScalesAndTiltsTheView()
    {
        var aim = new AimScene();
        using var script = new ScriptedMatch();
        aim.Spawned(script);
        // the weapon view's zoom and kick on top of the scope: the zoom animates the camera, the kick the scope image
        var camera = SceneObject.Find("Camera")!;
        // The zoom controller writes its goal to targetFov under the field name m_Fov, and the
        // animator moves fov towards it; FovChanger carries fov to the camera. Swapping the two
        // assets would skip the animation.
        var targetFov = ConfigAsset.Create<FloatEvent>();
        var fov = ConfigAsset.Create<FloatEvent>();
        fov.value = 45f;
        var step = ConfigAsset.Create<SOEvents.FloatEvent>();
        var fallback = ConfigAsset.Create<FloatVariable>();
        fallback.m_Value = 45f;
        var scale = ConfigAsset.Create<Vector3Event>();
        var tilt = ConfigAsset.Create<QuaternionEvent>();
        var shot = ConfigAsset.Create<GameEvent>();
        var kicks = ConfigAsset.Create<Fennick.DataTransfer.RecoilData>();
        var scaleCurve = ConfigAsset.Create<CurveVariable>();
        scaleCurve.m_Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var scopeZoom = ConfigAsset.Create<FovSettings>();
        var curve = ConfigAsset.Create<CurveVariable>();
        curve.m_Value = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        (scopeZoom.m_Curve, scopeZoom.m_MinZoomFov, scopeZoom.m_MaxZoomFov, scopeZoom.m_MinStep, scopeZoom.m_MaxStep, scopeZoom.m_ZoomAmplitude)
            = (curve, 30f, 5f, 1f, 10f, 25f);
        var view = new SceneObject("WeaponView");
        view.SetActive(false);
        Wire(Wire(Wire(Wire(Wire(view.AddComponent<ZoomController>(), "m_DefaultFov", fallback), "m_Fov", targetFov), "m_ScopeToggled", aim.scopeOn),
            "m_ScopeSettings", scopeZoom), "m_InputZoomDelta", step);
        Wire(Wire(Wire(Wire(view.AddComponent<ZoomAnimator>(), "m_ZoomSwitchTime", 0.2f), "m_Curve", AnimationCurve.Linear(0f, 0f, 1f, 1f)),
            "m_TargetFov", targetFov), "m_Fov", fov);
        var kick = view.AddComponent<RecoilAnimator>();
        foreach (var (field, value) in new (string, object)[] { ("m_PlayerRecoilSteps", kicks), ("m_TargetFov", targetFov), ("m_CameraFov", fov),
                     ("m_Scale", scale), ("m_ScopeEvent", aim.scopeOn), ("m_ShootEvent", shot), ("m_RotationOffset", tilt), ("m_ScaleCurve", scaleCurve),
                     ("m_ScaleOffset", 0.15f), ("m_FovOffset", 3f), ("m_RotationMultiplier", 3f) })
            Wire(kick, field, value);
        camera.SetActive(false);
        Wire(camera.AddComponent<FovChanger>(), "m_FovEvent", fov);
        camera.SetActive(true);
        view.SetActive(true);
        scale.RegisterListener(v => aim.scopeView.transform.localScale = v);
        tilt.RegisterListener(q => aim.scopeView.transform.localRotation = q);
        aim.scene.host.Step();
        // Every slot gets the same kick, so the outcome does not depend on which one the shot
        // plays. GetStep returns a reference, so the assignment writes into the asset.
        for (int i = 0; i < Fennick.DataTransfer.RecoilData.m_TotalSize; i++)
            kicks.GetStep(i) = new Fennick.DataTransfer.RecoilData.SData(new Vector3(-2f, 0.6f, 0f), 2.5f);
        // the ring's first step plays out before the scope goes up
        aim.scene.host.StepSeconds(0.6f);

        // the scope's raise, then the zoom's switch
        aim.scopeTap.Raise();
        aim.scene.host.StepSeconds(0.6f);
        Assert.Equal(5f, fov.value, 3);
        step.value = 3f;
        // Twice the 0.2 second switch time, so the zoom has settled before it is compared.
        aim.scene.host.StepSeconds(0.4f);
        // Step 3 on the range 1 to 10 is (3 - 1) / (10 - 1) = 2/9 of the way, and the linear curve
        // keeps that share: 30 - 25 * 2/9 is about 24.44 degrees.
        float atStepThree = 30f - 25f * 2f / 9f;
        Assert.Equal(atStepThree, fov.value, 3);
        // the frame after the shot: the kick's progress began at 0, so the scale curve stands at its peak
        shot.Raise();
        aim.scene.host.Step();
        // At its peak the kick adds the whole m_FovOffset of 3, giving about 27.44 degrees, and
        // the whole m_ScaleOffset of 0.15, giving a scale of 1.15.
        Assert.Equal(atStepThree + 3f, fov.value, 3);
        Assert.Equal(new Vector3(1.15f), aim.scopeView.transform.localScale);
        Assert.Equal(atStepThree + 3f, camera.GetComponent<Camera>()!.fieldOfView, 3);
        var image = aim.Render();
        var result = GoldenImage.Compare(image, "match_scope_kick");
        Assert.True(result.matches, result.ToString());
    }
}
