using System.Numerics;

namespace Engine;

/// <summary>
/// A particle effect: over <see cref="duration"/> seconds (repeating when looping) it emits a burst at each cycle start
/// and <see cref="rateOverTime"/> particles per second from its origin, in directions within a cone around its local up
/// axis; particles live <see cref="startLifetime"/> seconds, move at <see cref="startSpeed"/>, take their colour over life
/// from a gradient and may start at a random rotation. It simulates in its own local space, in scaled time, after every
/// <c>Update</c>. Play and Stop reach the systems below it by default. <see cref="stopped"/> is raised once the system has
/// stopped emitting and its last particle has died. Random values come from a seeded generator.
/// </summary>
public class ParticleSystem : SceneComponent
{
    private const int k_MaxParticlesCap = 100_000;
    private static readonly FrameRegistry<ParticleSystem> s_Frames = new(static p => p.Simulate(Time.deltaTime), FramePhase.PreLate);
    private static Random s_Seeds = NewSeedSource();

    [SerializeField] private float m_Duration = 5f;
    [SerializeField] private bool m_Looping = true;
    [SerializeField] private bool m_PlayOnAwake = true;
    [SerializeField] private float m_StartLifetime = 5f;
    [SerializeField] private float m_StartSpeed = 5f;
    [SerializeField] private float m_StartSize = 1f;
    [SerializeField] private Color m_StartColor = Color.White;
    [SerializeField] private bool m_RandomRotation;
    [SerializeField] private int m_MaxParticles = 1000;
    [SerializeField] private float m_RateOverTime = 10f;
    [SerializeField] private int m_BurstCount;

    /// <summary>Half-angle in degrees of the emission cone around local up (180: every direction).</summary>
    [SerializeField] private float m_ShapeAngle = 25f;

    [SerializeField] private bool m_ColorOverLifetimeEnabled;
    [SerializeField] private Gradient m_ColorOverLifetime = new();
    [SerializeField] private bool m_AutoRandomSeed = true;
    [SerializeField] private uint m_RandomSeed;

    // set at run time from a loaded sprite: content holds no sprites
    [NonSerialized] private Sprite? m_ShapeTexture;
    [NonSerialized] private ReadOnlyMemory<Color32> m_ShapePixels;
    [NonSerialized] private Particle[] m_Particles = Array.Empty<Particle>();
    [NonSerialized] private int m_Count;
    [NonSerialized] private float m_Time;
    [NonSerialized] private float m_EmitCarry;
    [NonSerialized] private bool m_Playing;
    [NonSerialized] private bool m_Emitting;
    [NonSerialized] private bool m_BurstDue;

    // started and not yet reported stopped
    [NonSerialized] private bool m_Live;
    // a generator held in place, so restarting an effect allocates nothing
    [NonSerialized] private ulong m_RandomState;

    static ParticleSystem()
    {
        EngineHost.resetting += static () => s_Seeds = NewSeedSource();
    }

    /// <summary>Raised once when the system has stopped and its last particle died (or was cleared).</summary>
    public event Action<ParticleSystem>? stopped;

    /// <summary>Every enabled system, for drawing.</summary>
    public static IReadOnlyList<ParticleSystem> active => s_Frames.items;

    /// <summary>Playing: started and not stopped; a system that finished its last cycle plays on until its particles die.</summary>
    public bool isPlaying => m_Playing;

    public bool isEmitting => m_Emitting;

    public bool isStopped => !m_Live;

    public int particleCount => m_Count;

    /// <summary>The live particles, in local space.</summary>
    public ReadOnlySpan<Particle> particles => m_Particles.AsSpan(0, m_Count);

    /// <summary>Seconds into the current cycle.</summary>
    public float time => m_Time;

    public float duration
    {
        get => MathF.Max(0.05f, m_Duration);
        set => m_Duration = value;
    }

    public bool loop
    {
        get => m_Looping;
        set => m_Looping = value;
    }

    public bool playOnAwake
    {
        get => m_PlayOnAwake;
        set => m_PlayOnAwake = value;
    }

    public float startLifetime
    {
        get => m_StartLifetime;
        set => m_StartLifetime = value;
    }

    public float startSpeed
    {
        get => m_StartSpeed;
        set => m_StartSpeed = value;
    }

    public float startSize
    {
        get => m_StartSize;
        set => m_StartSize = value;
    }

    public Color startColor
    {
        get => m_StartColor;
        set => m_StartColor = value;
    }

    public bool randomRotation
    {
        get => m_RandomRotation;
        set => m_RandomRotation = value;
    }

    public int maxParticles
    {
        get => Math.Clamp(m_MaxParticles, 0, k_MaxParticlesCap);
        set => m_MaxParticles = value;
    }

    public float rateOverTime
    {
        get => float.IsFinite(m_RateOverTime) ? MathF.Max(0f, m_RateOverTime) : 0f;
        set => m_RateOverTime = value;
    }

    public int burstCount
    {
        get => Math.Max(0, m_BurstCount);
        set => m_BurstCount = value;
    }

    public float shapeAngle
    {
        get => m_ShapeAngle;
        set => m_ShapeAngle = value;
    }

    /// <summary>Colour over lifetime; null switches it off.</summary>
    public Gradient? colorOverLifetime
    {
        get => m_ColorOverLifetimeEnabled ? m_ColorOverLifetime : null;
        set
        {
            m_ColorOverLifetimeEnabled = value is not null;
            m_ColorOverLifetime = value ?? new Gradient();
        }
    }

    /// <summary>
    /// When set, particles start on an opaque pixel (alpha at least half) of this sprite, laid about the origin in sprite
    /// units (pixels / pixels per unit), instead of at the origin; a sprite whose pixels cannot be read leaves the origin.
    /// </summary>
    public Sprite? shapeTexture
    {
        get => m_ShapeTexture;
        set
        {
            m_ShapeTexture = value;
            m_ShapePixels = value is null ? default : value.texture.ReadPixels();
        }
    }

    /// <summary>The seed of the next <see cref="Play"/>; setting it turns the automatic seed off.</summary>
    public uint randomSeed
    {
        get => m_RandomSeed;
        set
        {
            m_RandomSeed = value;
            m_AutoRandomSeed = false;
        }
    }

    /// <summary>Starts (or restarts) the effect from the first cycle; the systems below it too unless <paramref name="withChildren"/> is false.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
        {
            PlayTree(sceneObject);
        }
        else
        {
            PlaySelf();
        }
    }

    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        var clear = stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear;
        if (withChildren)
        {
            StopTree(sceneObject, clear);
        }
        else
        {
            StopSelf(clear);
        }
    }

    /// <summary>Removes every live particle without stopping emission.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var s in Family(withChildren))
        {
            s.m_Count = 0;
            s.CheckStopped();
        }
    }

    /// <summary>Whether this system (or one below it) is emitting or has live particles.</summary>
    public bool IsAlive(bool withChildren = true) => Family(withChildren).Any(static s => s.m_Live);

    /// <summary>Advances the simulation by <paramref name="deltaTime"/> seconds (the frame loop does this each frame).</summary>
    public void Simulate(float deltaTime)
    {
        if (!float.IsFinite(deltaTime) || deltaTime < 0f)
        {
            return;
        }
        if (!m_Live)
        {
            return;
        }
        // particles born this step count as born at its start
        if (m_Emitting)
        {
            Emit(deltaTime);
        }
        Age(deltaTime);
        CheckStopped();
    }

    protected override void OnEnable()
    {
        s_Frames.Add(this);
        if (m_PlayOnAwake)
        {
            PlaySelf();
        }
    }

    protected override void OnDisable()
    {
        s_Frames.Remove(this);
        // an inactive effect shows nothing; it is not a stop the owner should hear about
        m_Live = false;
        m_Playing = false;
        m_Emitting = false;
        m_Count = 0;
    }

    // walks the hierarchy in place: effects are started and stopped per shot, so this allocates nothing
    private static void PlayTree(SceneObject obj)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        foreach (var c in obj.components)
        {
            if (c is ParticleSystem p && !c.destroyed)
            {
                p.PlaySelf();
            }
        }
        foreach (var child in obj.transform.childList)
        {
            PlayTree(child.sceneObject);
        }
    }

    private static void StopTree(SceneObject obj, bool clear)
    {
        if (!obj.activeInHierarchy)
        {
            return;
        }
        foreach (var c in obj.components)
        {
            if (c is ParticleSystem p && !c.destroyed)
            {
                p.StopSelf(clear);
            }
        }
        foreach (var child in obj.transform.childList)
        {
            StopTree(child.sceneObject, clear);
        }
    }

    private IEnumerable<ParticleSystem> Family(bool withChildren) =>
        withChildren ? GetComponentsInChildren<ParticleSystem>() : new[] { this };

    private void PlaySelf()
    {
        if (!m_Playing || !m_Emitting)
        {
            m_RandomState = m_AutoRandomSeed ? (uint)s_Seeds.Next() : m_RandomSeed;
        }
        m_Live = true;
        m_Playing = true;
        m_Emitting = true;
        m_Time = 0f;
        m_EmitCarry = 0f;
        m_BurstDue = true;
        if (m_Particles.Length < maxParticles)
        {
            Array.Resize(ref m_Particles, maxParticles);
        }
    }

    private void StopSelf(bool clear)
    {
        m_Playing = false;
        m_Emitting = false;
        if (clear)
        {
            m_Count = 0;
        }
        CheckStopped();
    }

    private void CheckStopped()
    {
        if (!m_Live || m_Emitting || m_Count > 0)
        {
            return;
        }
        m_Live = false;
        m_Playing = false;
        try
        {
            stopped?.Invoke(this);
        }
        catch (Exception e)
        {
            Log.Exception(e, this, $"ParticleSystem.stopped handler failed on {name}");
        }
    }

    private void Age(float dt)
    {
        var gradient = m_ColorOverLifetimeEnabled ? m_ColorOverLifetime : null;
        var i = 0;
        while (i < m_Count)
        {
            ref var p = ref m_Particles[i];
            p.age += dt;
            if (p.age >= p.startLifetime)
            {
                m_Particles[i] = m_Particles[--m_Count];
                continue;
            }
            p.position += p.velocity * dt;
            p.color = gradient is null ? p.startColor : p.startColor * gradient.Evaluate(p.normalizedAge);
            i++;
        }
    }

    private void Emit(float dt)
    {
        if (m_BurstDue)
        {
            m_BurstDue = false;
            Spawn(burstCount);
        }
        var cycle = duration;
        var emitTime = dt;
        var end = m_Time + dt;
        if (end >= cycle && !m_Looping)
        {
            emitTime = MathF.Max(0f, cycle - m_Time);
        }
        m_EmitCarry += rateOverTime * emitTime;
        var n = (int)MathF.Floor(m_EmitCarry);
        m_EmitCarry -= n;
        Spawn(n);
        m_Time = end;
        if (m_Time < cycle)
        {
            return;
        }
        if (m_Looping)
        {
            m_Time %= cycle;
            Spawn(burstCount);
        }
        else
        {
            m_Time = cycle;
            m_Emitting = false;
        }
    }

    private void Spawn(int count)
    {
        var max = maxParticles;
        if (m_Particles.Length < max)
        {
            Array.Resize(ref m_Particles, max);
        }
        var lifetime = m_StartLifetime;
        if (!(lifetime > 0f))
        {
            return;
        }
        for (var k = 0; k < count && m_Count < max; k++)
        {
            m_Particles[m_Count++] = new Particle
            {
                position = StartPosition(),
                velocity = Direction() * m_StartSpeed,
                rotation = m_RandomRotation ? (float)(NextDouble() * 360.0) : 0f,
                size = m_StartSize,
                startLifetime = lifetime,
                age = 0f,
                startColor = m_StartColor,
                color = m_ColorOverLifetimeEnabled ? m_StartColor * m_ColorOverLifetime.Evaluate(0f) : m_StartColor,
            };
        }
    }

    private const int k_ShapeTries = 16;

    // a few random pixels are tried, so a sparse shape costs a bounded amount per particle and never allocates
    private Vector3 StartPosition()
    {
        var sprite = m_ShapeTexture;
        if (sprite is null || m_ShapePixels.IsEmpty || sprite.rect.width < 1f || sprite.rect.height < 1f)
        {
            return Vector3.Zero;
        }
        var r = sprite.rect;
        var w = sprite.texture.width;
        var h = sprite.texture.height;
        var ppu = sprite.pixelsPerUnit > 0f ? sprite.pixelsPerUnit : 100f;
        var pixels = m_ShapePixels.Span;
        for (var k = 0; k < k_ShapeTries; k++)
        {
            var x = r.xMin + (float)NextDouble() * r.width;
            var y = r.yMin + (float)NextDouble() * r.height;
            var i = Math.Clamp((int)y, 0, h - 1) * w + Math.Clamp((int)x, 0, w - 1);
            if (i < pixels.Length && pixels[i].a >= 128)
            {
                return new Vector3((x - r.center.X) / ppu, (y - r.center.Y) / ppu, 0f);
            }
        }
        return Vector3.Zero;
    }

    private Vector3 Direction()
    {
        var angle = Math.Clamp(float.IsFinite(m_ShapeAngle) ? m_ShapeAngle : 0f, 0f, 180f) * EngineMath.Deg2Rad;
        // uniform over the cap of the cone
        var cosTheta = 1f - (float)NextDouble() * (1f - MathF.Cos(angle));
        var sinTheta = MathF.Sqrt(MathF.Max(0f, 1f - cosTheta * cosTheta));
        var phi = (float)NextDouble() * 2f * MathF.PI;
        return new Vector3(sinTheta * MathF.Cos(phi), cosTheta, sinTheta * MathF.Sin(phi));
    }

    // splitmix64: uniform in [0, 1)
    private double NextDouble()
    {
        var z = m_RandomState += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    private static Random NewSeedSource() => new(0x5EED);
}
