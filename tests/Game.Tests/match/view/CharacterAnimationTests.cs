/*
 * Tests how a character aims, shoots, dissolves and tilts on death, and what an unknown camouflage
 * id gives. CharacterAnimatorOn, Dissolving and DeathView build the objects, the last two with
 * counters on the events, so a test can tell how often something fired as well as whether it did.
 * The animation tests start a change, step the host by frames or seconds, and compare progress,
 * rotation or material values with the expected point in the run.
 */
using System.Numerics;
using Engine;
using Fennick;
using Fennick.Configs;
using Fennick.Configs.DataTypes.Events;
using Fennick.Player;
using Game.Tests.Events;

namespace Game.Tests.Match.View;

public class CharacterAnimationTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>An animator with the character layers, as the character templates carry.</summary>
    internal static Animator CharacterAnimatorOn(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        // The shot test reads the Hit and Death weights by these names.
        animator.SetLayers("Base", "Hit", "Death");
        return animator;
    }

    /// <summary>
    /// Pitch maps to (pitch + 90) / 180, so 45 gives 135 / 180 = 0.75. An angle above 180 counts as
    /// negative: 315 is -45 and gives 45 / 180 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(45f, 0.75f)]
    [InlineData(90f, 1f)]
    [InlineData(315f, 0.25f)]
    [InlineData(-90f, 0f)]
    public void AVerticalAimBlendsToThePitchOnTheZeroToOneScale(float pitch, float expected)
    {
        var body = new SceneObject("body");
        var characters = new CharacterAnimator();
        characters.AddAnimator(CharacterAnimatorOn(body));
        var aiming = body.AddComponent<AimingAnimator>();
        aiming.SetVertical(characters, pitch);
        // The target is known as soon as it is set, while the animators reach it over the next
        // frames. The component then disables itself.
        Assert.Equal(expected, aiming.finishVertical, 4);
        m_Host.StepFrames(5);
        Assert.Equal(expected, characters.GetCurrentVertical(), 4);
        Assert.False(aiming.enabled);
    }

    [Fact]
    public void AHorizontalBlendTurnsTheCharacterByYawOnly()
    {
        var body = new SceneObject("body");
        var aiming = body.AddComponent<AimingAnimator>();
        // The pitch of 30 and roll of 10 are there to be dropped; only the yaw of 90 may reach the
        // body.
        var finish = EngineMath.EulerToQuaternion(new Vector3(30f, 90f, 10f));
        aiming.SetHorizontal(Quaternion.Identity, finish);
        m_Host.StepFrames(5);
        var euler = EngineMath.QuaternionToEuler(body.transform.rotation);
        Assert.Equal(0f, euler.X, 2);
        Assert.Equal(90f, euler.Y, 2);
        Assert.Equal(0f, euler.Z, 2);
        Assert.False(aiming.enabled);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void AShotDropsTheHitAndDeathLayersOnlyOfALivingCharacter(bool alive, float weightAfter)
    {
        var animator = CharacterAnimatorOn(new SceneObject("body"));
        var characters = new CharacterAnimator();
        characters.AddAnimator(animator);
        characters.SetAlive(alive);
        // The hit and the cover come first so that the shot has something to undo. Leaving cover
        // and setting the trigger happen dead or alive, but the layer weights fall to 0 only for
        // the living.
        characters.OnHit();
        characters.SetCover(true);

        characters.OnShoot();

        Assert.Equal(weightAfter, animator.GetLayerWeight("Hit"));
        Assert.Equal(weightAfter, animator.GetLayerWeight("Death"));
        Assert.False(animator.GetBool("InCover"));
        Assert.True(animator.IsTriggerSet("Shoot"));
    }

    [Fact]
    public void ACharacterWithoutAnimatorsAimsLevelAndSaysSoOnce()
    {
        using var log = Log.Capture();
        var characters = new CharacterAnimator();
        var aiming = new SceneObject("bare").AddComponent<AimingAnimator>();

        aiming.SetVertical(characters, 45f);
        // A second aim with another pitch shows that the message is logged once and not per call.
        aiming.SetVertical(characters, 10f);

        // With no animator to blend, the value stays level, although 45 degrees would otherwise
        // give 0.75.
        Assert.Equal(CharacterAnimator.LevelVertical, characters.GetCurrentVertical());
        Assert.Single(log.Lines, l => l.message.Contains("without animators", StringComparison.Ordinal));
    }

    private static DissolveAnimator Dissolving(out Material material, out int[] finished)
    {
        var body = new SceneObject("body");
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material();
        var data = ConfigAsset.Create<DissolveAnimationData>();
        data.m_PropertyName = "Dissolve";
        data.m_Duration = 1f;
        data.m_Curve = ConfigAsset.Create<CurveVariable>();
        // -1 (idle) shows 0, the run goes from 0.1 up to 1
        data.m_Curve.m_Value = new AnimationCurve(new Keyframe(-1f, 0f), new Keyframe(0f, 0.1f), new Keyframe(1f, 1f));
        var dissolve = body.AddComponent<DissolveAnimator>();
        dissolve.m_DissolveData = data;
        // A lambda cannot capture an out parameter, so the count lives in a one-element array that
        // the handler and the caller share.
        var count = new int[1];
        dissolve.m_OnFinished += () => count[0]++;
        finished = count;
        material = renderer.material;
        return dissolve;
    }

    [Fact]
    public void ADissolveRunsOnceToItsEndRestartsFromZeroAndEndsAtOnce()
    {
        var dissolve = Dissolving(out var material, out var finished);
        m_Host.Step();
        dissolve.StartAnimation();
        // The start writes the material at once, without a step. The curve gives 0.1 at progress 0
        // but 0 when idle, so this value proves that the run has begun.
        Assert.Equal(0.1f, material.GetFloat("Dissolve"), 3);
        m_Host.StepSeconds(0.5f);
        Assert.InRange(dissolve.currentProgress, 0.45f, 0.55f);

        // Restarting in mid-run sets the progress back to 0 and does not count as a finish, so the
        // single finish below belongs to the second run.
        dissolve.StartAnimation();
        Assert.Equal(0f, dissolve.currentProgress);
        m_Host.StepSeconds(1.5f);
        Assert.Equal(1, finished[0]);
        Assert.Equal(1f, material.GetFloat("Dissolve"), 3);

        dissolve.StartAnimation();
        m_Host.StepSeconds(0.3f);
        // Ending early returns to the idle progress of -1, where the curve gives 0. The finish
        // event stays silent, so the count is still 1 after another second.
        dissolve.EndAnimation();
        Assert.Equal(-1f, dissolve.currentProgress);
        Assert.Equal(0f, material.GetFloat("Dissolve"));
        m_Host.StepSeconds(1f);
        Assert.Equal(1, finished[0]);
        Assert.Equal(0f, material.GetFloat("Dissolve"));
    }

    /// <summary>
    /// Holds a death animator with the two events it listens to, and counts its four callbacks. The
    /// event assets are made in field initialisers, which run before the constructor body that
    /// hands them over.
    /// </summary>
    private sealed class DeathView
    {
        public readonly DeathAnimator death;
        public readonly SOEvents.BoolEvent inProgress = ConfigAsset.Create<SOEvents.BoolEvent>();
        public readonly SpawnEvent respawn = ConfigAsset.Create<SpawnEvent>();
        public int started, ended, armsHidden, armsShown;

        public DeathView()
        {
            death = new SceneObject("view").AddComponent<DeathAnimator>();
            death.m_MatchInProgress = inProgress;
            death.m_RespawnEvent = respawn;
            death.m_AnimationStartEvent.AddListener(() => started++);
            death.m_AnimationEndEvent.AddListener(() => ended++);
            death.m_DisableArmsVisibility.AddListener(() => armsHidden++);
            death.m_EnableArmsVisibility.AddListener(() => armsShown++);
        }

        /// <summary>
        /// The X angle of the rotation in degrees, where a tilt of -90 reads as 270.
        /// </summary>
        public float pitch => EngineMath.QuaternionToEuler(death.transform.rotation).X;
    }

    [Fact]
    public void TheDeathTiltRunsOnlyInAMatchAndEndsOnlyWhileItRuns()
    {
        var view = new DeathView();
        m_Host.Step();
        // The match flag has not been raised yet, so this play must neither fire the start event
        // nor turn the view.
        view.death.Play();
        m_Host.StepSeconds(1.5f);
        Assert.Equal(0, view.started);
        Assert.Equal(0f, view.pitch, 2);

        view.inProgress.value = true;
        view.death.Play();
        // Both callbacks fire inside Play, before the host steps.
        Assert.Equal((1, 1), (view.started, view.armsHidden));
        m_Host.StepSeconds(1.5f);
        Assert.Equal(270f, view.pitch, 1);
        Assert.Equal(1, view.ended);

        // A finished tilt leaves the view at 270, so it is levelled by hand before the second run.
        view.death.transform.rotation = Quaternion.Identity;
        view.death.Play();
        m_Host.StepSeconds(0.5f);
        // The match ends while the tilt is under way. The run then finishes without its end event,
        // and the count stays at 1 from the first run.
        view.inProgress.value = false;
        m_Host.StepSeconds(1f);
        Assert.Equal(1, view.ended);
    }

    [Fact]
    public void ARespawnStopsTheTiltWhereItIsAndShowsTheArms()
    {
        var view = new DeathView();
        view.inProgress.value = true;
        m_Host.Step();
        view.death.Play();
        m_Host.StepSeconds(0.3f);
        // Taken in mid-tilt, to show below that a full second after the respawn has not moved the
        // view any further.
        float pitch = view.pitch;

        view.respawn.value = new Spawn();
        m_Host.StepSeconds(1f);

        Assert.Equal(pitch, view.pitch, 3);
        Assert.Equal(1, view.armsShown);
        Assert.Equal(0, view.ended);
        // A stopped run is left with a progress of 2, and the end event does not fire for it.
        Assert.Equal(2f, view.death.progress);
    }

    [Fact]
    public void AnUnknownCamouflageReadsAsTheDefaults()
    {
        var read = new SceneObject("camo").AddComponent<CamoTypesRead>();
        read.m_CamoTypes = ConfigAsset.Create<Fennick.Configs.Containers.MetaObjectContainer>();
        // The container has no entries, so id 7 is not found. The call returns false but still
        // fills both out values, which callers can use as they are.
        Assert.False(read.GetCamoData(out int type, out int location, 7));
        Assert.Equal((CamoTypesRead.DefaultCamoType, CamoTypesRead.DefaultLocationType), (type, location));
    }
}
