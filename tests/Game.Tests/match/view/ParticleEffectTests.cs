/*
 * Covers the effects of a match: the pool of hit effects and their placing on a character, a
 * player for single effects, the scope glint, the muzzle flash and its listener, the full-screen
 * effects of a location and the scaling of UI effects. Template makes small one-shot particle
 * systems, and Inactive adds a component to a sleeping object, fills its fields and then wakes it,
 * the order these components need. Effects run on host time, so the tests step past a system's
 * duration to see it stop, return or become free again.
 */
using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.Particles;
using SpawnEvent = Fennick.Configs.DataTypes.Events.SpawnEvent;

namespace Game.Tests.Match.View;

public class ParticleEffectTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public void Dispose() => m_Host.Reset();

    /// <summary>An effect template at rest: a one-shot system of the given duration, optionally with a longer child.</summary>
    private static SceneObject Template(string name = "Effect", float duration = 0.5f, float childDuration = 0f)
    {
        var root = new SceneObject(name);
        var system = root.AddComponent<ParticleSystem>();
        // Off, so a system plays because the code under test started it and not because it was
        // activated.
        system.playOnAwake = false;
        system.loop = false;
        system.duration = duration;
        // With the default duration of 0.5 s the last particles are gone after about 0.7 s, well
        // within the one second the tests step.
        system.startLifetime = 0.2f;
        // A child duration of 0 leaves the effect with a single system.
        if (childDuration > 0f)
        {
            var child = new SceneObject("Sparks");
            child.transform.SetParent(root.transform, false);
            var sparks = child.AddComponent<ParticleSystem>();
            sparks.playOnAwake = false;
            sparks.loop = false;
            sparks.duration = childDuration;
        }
        return root;
    }

    private static T Inactive<T>(string name, Action<T> setup, Transform? parent = null) where T : SceneComponent
    {
        var obj = new SceneObject(name);
        // Inactive before the component is added, so its wake-up code runs at the last activation
        // below, when the setup has already filled its fields.
        obj.SetActive(false);
        // With an inactive parent, the activation below does not wake the component yet; it wakes
        // together with the parent.
        if (parent != null)
            obj.transform.SetParent(parent, false);
        var component = obj.AddComponent<T>();
        setup(component);
        obj.SetActive(true);
        return component;
    }

    [Fact]
    public void WhenEveryPooledEffectPlaysTheNextRequestMakesAnotherBatchAndReturnsItsFirst()
    {
        var template = Template();
        var pool = Inactive<ParticleSystemPool>("HitPool", p => p.m_ParticleTemplate = template);
        m_Host.Step();
        // Five is the pool's own batch size, as the setup gives just the template.
        Assert.Equal(5, pool.m_Particles.Count);
        Assert.All(pool.m_Particles, p => Assert.Same(pool.transform, p.transform.parent));

        for (int i = 0; i < 5; i++)
        {
            var free = pool.GetUnusedParticle();
            Assert.Same(pool.m_Particles[i], free);
            // Playing makes the effect count as used, so the next request has to move on to the
            // following index.
            free!.Play();
        }
        // All five are playing, so a second batch of five is added and its first effect, at index
        // 5, is handed out.
        var sixth = pool.GetUnusedParticle();
        Assert.Equal(10, pool.m_Particles.Count);
        Assert.Same(pool.m_Particles[5], sixth);

        // a finished effect is free again, first in list order
        m_Host.StepSeconds(1f);
        // Effects are reused before the pool grows again, so the count stays at 10.
        Assert.Same(pool.m_Particles[0], pool.GetUnusedParticle());
        Assert.Equal(10, pool.m_Particles.Count);
    }

    /// <summary>
    /// Two batch sizes that yield no effects, zero and a negative one, and a valid size without a
    /// template.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(5, false)]
    public void APoolThatCannotMakeEffectsLogsAndHandsOutNothing(int batchSize, bool withTemplate)
    {
        var template = Template();
        var pool = Inactive<ParticleSystemPool>("HitPool", p =>
        {
            p.m_PoolSize = batchSize;
            p.m_ParticleTemplate = withTemplate ? template : null!;
        });
        // Opened after the pool was activated, so the expected error has to come from the step or
        // from the request below.
        using var log = Log.Capture();
        m_Host.Step();
        // A request that cannot be met returns null and leaves the list empty, so callers must
        // expect null.
        Assert.Null(pool.GetUnusedParticle());
        Assert.Empty(pool.m_Particles);
        Assert.True(log.Contains("ParticleSystemPool::CreateBatch HitPool cannot make effects", LogLevel.Error));
    }

    /// <summary>A character with a body box and, optionally, a head sphere on tagged child objects.</summary>
    private static OnHit Character(bool withHead)
    {
        var root = new SceneObject("Character");
        // Away from the origin, so a mix-up of local and world positions would show in the hit
        // points.
        root.transform.position = new Vector3(10f, 0f, 0f);
        var hit = root.AddComponent<OnHit>();
        hit.m_BodyHitScale = new Vector3(0.5f);
        hit.m_HeadHitScale = new Vector3(2f);
        // The tags, not the object names, tell the body collider from the head collider when a hit
        // is placed.
        var body = new SceneObject("BodyHitbox") { tag = "Body" };
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        // In world space the box reaches from y = 0 to 2 and from z = -0.5 to 0.5, centred on x =
        // 10.
        body.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
        if (withHead)
        {
            var head = new SceneObject("HeadHitbox") { tag = "Head" };
            head.transform.SetParent(root.transform, false);
            head.transform.localPosition = new Vector3(0f, 2.5f, 0f);
            // A sphere round (10, 2.5, 0), whose nearest surface point to a hit straight in front
            // lies 0.25 away.
            head.AddComponent<SphereCollider>().radius = 0.25f;
        }
        return hit;
    }

    [Fact]
    public void AHitNearTheCharacterPlaysOnTheClosestPointOfItsTaggedCollider()
    {
        var pool = Inactive<ParticleSystemPool>("HitPool", p => p.m_ParticleTemplate = Template());
        m_Host.Step();
        var character = Character(withHead: true);

        var body = pool.GetUnusedParticle()!;
        // The hit comes from z = -5 at the height of the box's centre, so the closest point is on
        // the face at z = -0.5. The effect is moved there and takes the body scale.
        character.PlayNear(body, new Vector3(10f, 1f, -5f), false);
        Assert.True(body.isPlaying);
        AssertNear(new Vector3(10f, 1f, -0.5f), body.transform.position);
        Assert.Equal(new Vector3(0.5f), body.transform.localScale);

        var head = pool.GetUnusedParticle()!;
        // From z = 3 the closest point of the head sphere is z = 0.25; the last argument selects
        // the head collider and the head scale.
        character.PlayNear(head, new Vector3(10f, 2.5f, 3f), true);
        AssertNear(new Vector3(10f, 2.5f, 0.25f), head.transform.position);
        Assert.Equal(new Vector3(2f), head.transform.localScale);
        // A length of 1 shows that the effect got a valid rotation, whatever its direction.
        Assert.Equal(1f, head.transform.rotation.Length(), 4);
    }

    [Fact]
    public void AHeadShotOnACharacterWithoutAHeadColliderOrWithItsCollidersOffShowsNothing()
    {
        var pool = Inactive<ParticleSystemPool>("HitPool", p => p.m_ParticleTemplate = Template());
        m_Host.Step();
        var headless = Character(withHead: false);
        var particle = pool.GetUnusedParticle()!;
        // The hit is asked for on the head, and there is no falling back to the body: the effect
        // is not started at all.
        headless.PlayNear(particle, new Vector3(10f, 2.5f, 0f), true);
        Assert.False(particle.isPlaying);

        var character = Character(withHead: true);
        // A head collider on an inactive object counts as absent.
        character.transform.Find("HeadHitbox")!.sceneObject.SetActive(false);
        character.PlayNear(particle, new Vector3(10f, 2.5f, 0f), true);
        Assert.False(particle.isPlaying);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void APlayAskedForBeforeCreationRunsOnceAtTheAskedPlaceAndTheStopIsReported()
    {
        var template = Template();
        var obj = Instantiate(template);
        var player = obj.AddComponent<ParticleSystemPlayer>();
        var stopped = new List<ParticleSystemPlayer>();
        player.m_OnStopped = stopped.Add;
        // The object is inactive, so the player has not been created yet; it has to remember the
        // request and its position.
        player.Play(new Vector3(3f, 4f, 5f));
        var system = obj.GetComponent<ParticleSystem>()!;
        int starts = 0;
        Assert.False(system.isPlaying);

        // Activation carries out the remembered request at the asked place, without another call
        // to Play.
        obj.SetActive(true);
        Assert.True(system.isPlaying);
        Assert.Equal(new Vector3(3f, 4f, 5f), obj.transform.position);
        starts += system.isPlaying ? 1 : 0;

        m_Host.StepSeconds(1f);
        Assert.False(system.isPlaying);
        // The effect ran out by itself, and the callback received the player that stopped.
        Assert.Equal(new[] { player }, stopped);
        Assert.Equal(1, starts);

        // Now that the player exists, Play moves and starts the effect at once.
        player.Play(new Vector3(7f, 0f, 0f));
        Assert.True(system.isPlaying);
        Assert.Equal(new Vector3(7f, 0f, 0f), obj.transform.position);
        // Stopping by hand is reported through the same callback as running out, which makes the
        // second entry.
        player.Stop();
        m_Host.StepSeconds(1f);
        Assert.Equal(2, stopped.Count);
    }

    private static SceneObject Instantiate(SceneObject template)
    {
        var copy = EngineObject.Instantiate(template);
        // Switched off before the caller adds a player, so that the player's creation waits for
        // the caller's activation.
        copy.SetActive(false);
        return copy;
    }

    [Fact]
    public void AGlintStandsItsRadiusFromTheScopeTowardsTheViewer()
    {
        var anchor = new SceneObject("Scope").transform;
        anchor.position = new Vector3(1f, 2f, 3f);
        var glint = Inactive<Glint>("Glint", g =>
        {
            g.m_Anchor = anchor;
            g.m_Radius = 0.5f;
            g.m_ParticleSystemTemplate = Template();
        });
        // The position is the anchor plus the radius along the unit direction to the viewer:
        // straight along +z, 3 + 0.5 = 3.5, however far away the viewer is.
        AssertNear(new Vector3(1f, 2f, 3.5f), glint.GetPosition(new Vector3(1f, 2f, 100f)));
        // The offset (3, 4, 0) has length 5, so the direction is (0.6, 0.8, 0), and half of it
        // added to (1, 2, 3) gives (1.3, 2.4, 3).
        AssertNear(new Vector3(1.3f, 2.4f, 3f), glint.GetPosition(new Vector3(4f, 6f, 3f)));
        // A viewer at the anchor gives no direction; the result is the anchor itself instead of a
        // division by zero.
        AssertNear(anchor.position, glint.GetPosition(anchor.position));

        glint.Play(new Vector3(1f, 2f, 50f));
        AssertNear(new Vector3(1f, 2f, 3.5f), glint.particleSystem!.transform.position);
        glint.ActivateToggle(false);
        Assert.False(glint.particleSystem.sceneObject.activeSelf);
    }

    [Fact]
    public void AMuzzleFlashIsLeftBehindWhilePlayingAndComesBackAfterItsLongestSystem()
    {
        var anchor = new SceneObject("MuzzleEnd").transform;
        anchor.position = new Vector3(0f, 1f, 2f);
        var muzzle = Inactive<Muzzle>("Muzzle", m =>
        {
            m.m_Anchor = anchor;
            m.m_ParticleSystemTemplate = Template(duration: 0.5f, childDuration: 1.5f);
        });
        var flash = muzzle.particleSystem!;
        // The longest system counts: the child's 1.5 s and not the root's 0.5 s.
        Assert.Equal(1.5f, muzzle.duration);
        Assert.Same(muzzle.transform, flash.transform.parent);

        muzzle.Play();
        // While it plays the flash has no parent, so it stays where the shot was fired even when
        // the weapon moves on.
        Assert.Null(flash.transform.parent);
        Assert.Equal(anchor.position, flash.transform.position);
        anchor.position = new Vector3(9f, 9f, 9f);
        // At 1 s the root system has ended but the child has not, so the flash must still be
        // detached and at the old place.
        m_Host.StepSeconds(1f);
        Assert.Null(flash.transform.parent);
        Assert.Equal(new Vector3(0f, 1f, 2f), flash.transform.position);
        // 1.6 s in total is past the 1.5 s, so the flash is back under the muzzle with its local
        // rotation cleared.
        m_Host.StepSeconds(0.6f);
        Assert.Same(muzzle.transform, flash.transform.parent);
        Assert.Equal(Quaternion.Identity, flash.transform.localRotation);

        // a new template replaces the instance
        muzzle.CreateParticleSystem(Template("Bigger", duration: 2f));
        Assert.NotSame(flash, muzzle.particleSystem);
        // The old instance is gone after this step, so it is checked here and not right after the
        // replacement.
        m_Host.Step();
        Assert.True(flash.sceneObject == null);
        Assert.Equal(2f, muzzle.duration);
        // The scale must reach the new instance, since it is set after the replacement.
        muzzle.SetScale(new Vector3(3f));
        Assert.Equal(new Vector3(3f), muzzle.particleSystem!.transform.localScale);
    }

    [Fact]
    public void AnEffectThatStaysAttachedFollowsItsAnchor()
    {
        var anchor = new SceneObject("Scope").transform;
        var glint = Inactive<Glint>("Glint", g =>
        {
            g.m_Anchor = anchor;
            // With this off the effect hangs on the anchor itself, not on the component's own
            // transform, and moves with it during play.
            g.m_UnparentOnPlay = false;
            g.m_ParticleSystemTemplate = Template();
        });
        Assert.Same(anchor, glint.particleSystem!.transform.parent);
        glint.Play();
        anchor.position = new Vector3(5f, 0f, 0f);
        Assert.Equal(anchor.position, glint.particleSystem.transform.position);
    }

    [Fact]
    public void TheMuzzleListenerFlashesTheMuzzleBelowItWhenItsChannelFires()
    {
        var shot = ConfigAsset.Create<Fennick.Configs.DataTypes.Events.GameEvent>();
        var weapon = new SceneObject("Weapon");
        weapon.SetActive(false);
        var listener = weapon.AddComponent<MuzzleListener>();
        listener.m_Event = shot;
        // The muzzle is made below a weapon that is still inactive, so it and the listener both
        // wake when the weapon is activated.
        var muzzle = Inactive<Muzzle>("Muzzle", m => m.m_ParticleSystemTemplate = Template(), weapon.transform);
        weapon.SetActive(true);
        Assert.False(muzzle.particleSystem!.isPlaying);
        // Raising the event starts the flash within the call, without a host step.
        shot.Raise();
        Assert.True(muzzle.particleSystem.isPlaying);
    }

    [Fact]
    public void TheLocationsFullScreenEffectsAreMadeBesideTheUpdaterAndFollowEachSpawn()
    {
        var farmland = ConfigAsset.Create<LocationType>();
        var rain = Template("Rain");
        var data = ConfigAsset.Create<FullScreenVFXTypes>();
        data.m_FSVFXData = new[]
        {
            new FullScreenVFXTypes.FullScreenVFXData
            {
                m_LocationType = farmland,
                m_Effect = new[]
                {
                    new FullScreenVFXTypes.EffectData { m_VFXTemplate = rain, m_SpawnOffset = new Vector3(0f, 5f, 0f) },
                    new FullScreenVFXTypes.EffectData { m_VFXTemplate = Template("Mist"), m_SpawnOffset = new Vector3(0f, 0f, 2f) },
                },
            },
        };
        // The location is set before the updater wakes, so that it can pick the matching entry and
        // make that entry's two effects.
        var location = ConfigAsset.Create<SOEvents.CustomConfigAssetEvent>();
        location.value = farmland;
        var spawn = ConfigAsset.Create<SpawnEvent>();
        var parent = new SceneObject("Effects").transform;
        var updater = Inactive<FullscreenVFXUpdater>("FullscreenVFX", u =>
        {
            u.m_SpawnChangeEvent = spawn;
            u.m_VFXData = data;
            u.m_Location = location;
        }, parent);
        m_Host.Step();

        Assert.Equal(2, updater.instances.Count);
        // The effects are siblings of the updater, placed under its parent and not under the
        // updater.
        Assert.All(updater.instances, i => Assert.Same(parent, i!.transform.parent));
        // Setting the value notifies the updater at once. Each effect goes to the spawn plus its
        // own offset: (10, 0, 20) + (0, 5, 0) = (10, 5, 20), and z = 20 + 2 = 22 for the other.
        spawn.value = new Spawn { m_Position = new Vector3(10f, 0f, 20f) };
        Assert.Equal(new Vector3(10f, 5f, 20f), updater.instances[0]!.transform.position);
        Assert.Equal(new Vector3(10f, 0f, 22f), updater.instances[1]!.transform.position);
        // A cleared spawn is ignored, and the effects keep their last places.
        spawn.value = null!;
        Assert.Equal(new Vector3(10f, 5f, 20f), updater.instances[0]!.transform.position);
    }

    [Fact]
    public void AUIEffectScalesWithTheScreenHeightFromTheScaleItWasMadeWith()
    {
        Screen.SetSize(1280, 720);
        var obj = new SceneObject("UIEffect", typeof(Engine.RectTransform));
        obj.SetActive(false);
        var particles = obj.AddComponent<UIParticleSystem>();
        // Set while the object is inactive, so that the scale component finds 2 as the original
        // when it wakes.
        particles.scale = 2f;
        var scale = obj.AddComponent<UIParticleScale>();
        obj.SetActive(true);
        // The reference height is 1080: 2 * 720 / 1080 is about 1.33.
        Assert.Equal(2f * 720f / 1080f, particles.scale, 4);
        Assert.Equal(2f, scale.m_OriginalScale);

        // The new scale is worked out from the stored original, 2 * 1080 / 1080 = 2; starting from
        // the current 1.33 would give a wrong size. The changed rectangle and the step bring the
        // update, without a call to Rescale.
        Screen.SetSize(1920, 1080);
        ((Engine.RectTransform)obj.transform).sizeDelta = new Vector2(300f, 300f);
        m_Host.Step();
        Assert.Equal(2f, particles.scale, 4);

        // By width the reference is 1920, so 2 * 960 / 1920 = 1. The height still matches its
        // reference and would have given 2.
        scale.m_ScaleBy = UIParticleScale.ScaleBy.Width;
        Screen.SetSize(960, 1080);
        scale.Rescale();
        Assert.Equal(1f, particles.scale, 4);
    }
}
