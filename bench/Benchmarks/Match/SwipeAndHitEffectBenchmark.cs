/*
 * Drives a swipe component and a pooled particle effect on one headless host. Setup builds the
 * swipe area, the effect pool and a character with a body collider, then runs both benchmark
 * methods a few times so that first-use work is done before measuring. The host is shared, so the
 * frames stepped for the swipe advance the whole scene, effects included.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Jobs;
using Engine;
using Engine.UI;
using Fennick.Particles;
using Fennick.UI.Elements;

namespace Benchmarks.Match;

/// <summary>
/// The aiming swipe and the hit effects in steady play: one drag movement followed by the inertia run it starts
/// (stepped frames until it ends), and a hit effect taken from a warm pool, placed on a character's body and stopped.
/// Both must allocate nothing.
/// </summary>
[ShortRunJob(RuntimeMoniker.Net10_0)]
[MemoryDiagnoser]
public class SwipeAndHitEffectBenchmark
{
    private HeadlessHost m_Host = null!;
    private InputDeltaInertia m_Swipe = null!;
    private PointerEventData m_Pointer = null!;
    private ParticleSystemPool m_Pool = null!;
    private OnHit m_Character = null!;
    private SOEvents.Vector3Event m_Delta = null!;
    private float m_X;

    [GlobalSetup]
    public void Setup()
    {
        m_Host = new HeadlessHost();
        var area = new SceneObject("SwipeArea", typeof(RectTransform));
        // The area stays inactive while its events are assigned, so the component becomes active
        // only with all three in place; the pool below is built the same way around its template.
        area.SetActive(false);
        m_Swipe = area.AddComponent<InputDeltaInertia>();
        m_Delta = m_Swipe.m_Delta = ConfigAsset.Create<SOEvents.Vector3Event>();
        m_Swipe.m_Dragging = ConfigAsset.Create<SOEvents.BoolEvent>();
        m_Swipe.m_Interactable = ConfigAsset.Create<SOEvents.BoolEvent>();
        m_Swipe.m_Interactable.value = true;
        area.SetActive(true);
        m_Pointer = new PointerEventData(EventSystem.current) { pointerId = -1 };

        var template = new SceneObject("HitEffect");
        var system = template.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.loop = false;
        system.duration = 0.3f;
        system.startLifetime = 0.35f;
        // One burst of 14 stays under the limit of 20, and with a zero rate and no loop nothing
        // else is emitted.
        system.burstCount = 14;
        system.maxParticles = 20;
        system.rateOverTime = 0f;
        var pool = new SceneObject("HitEffects");
        pool.SetActive(false);
        m_Pool = pool.AddComponent<ParticleSystemPool>();
        m_Pool.m_ParticleTemplate = template;
        pool.SetActive(true);

        var character = new SceneObject("Character");
        m_Character = character.AddComponent<OnHit>();
        var body = new SceneObject("BodyHitbox") { tag = "Body" };
        body.transform.SetParent(character.transform, false);
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        // Centred at height 0.9 and 1.8 tall, the box spans y from 0 to 1.8, and 0.3 to each side
        // in x and z.
        body.AddComponent<BoxCollider>().size = new Vector3(0.6f, 1.8f, 0.6f);
        m_Host.StepFrames(3);

        for (int i = 0; i < 3; i++)
        {
            DragAndInertia();
            HitEffectOnWarmPool();
        }
        Console.WriteLine($"// pooled effects after warm-up: {m_Pool.m_Particles.Count}; last inertia delta: {m_Delta.value}");
    }

    [GlobalCleanup]
    public void Cleanup() => m_Host.Reset();

    [Benchmark]
    public Vector3 DragAndInertia()
    {
        // Press at the current x, then drag 2 px right: the first call goes from 0 to 2, the next
        // from 2 to 4. The release starts the inertia run, so it has to come before the frames are
        // stepped.
        m_Pointer.position = new Vector2(m_X, 100f);
        m_Swipe.OnPointerDown(m_Pointer);
        m_X += 2f;
        m_Pointer.position = new Vector2(m_X, 100f);
        m_Swipe.OnDrag(m_Pointer);
        m_Swipe.OnPointerUp(m_Pointer);
        // the run of a 2 px movement ends within a dozen frames
        m_Host.StepFrames(12);
        // Keeps the coordinate bounded. The reset falls between two gestures, after the release,
        // so it never shows up as a drag of its own.
        if (m_X > 10_000f)
            m_X = 0f;
        return m_Delta.value;
    }

    [Benchmark]
    public bool HitEffectOnWarmPool()
    {
        var particle = m_Pool.GetUnusedParticle();
        // The point lies within the body's x and y span but 2.7 units in front of its face at z =
        // -0.3.
        m_Character.PlayNear(particle, new Vector3(0.2f, 1.2f, -3f), false);
        // Read before the stop, which would make it false; returning it also gives the benchmark a
        // result to consume. Stopping with a clear removes live particles, so the next call does
        // not start with leftovers.
        bool playing = particle!.isPlaying;
        particle.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        return playing;
    }
}
