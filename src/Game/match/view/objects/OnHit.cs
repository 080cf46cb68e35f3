using System.Numerics;
using Engine;

namespace Fennick.Particles;

/// <summary>Places a pooled hit effect on a character: scaled for head or body, at a random turn.</summary>
public class OnHit : SceneComponent
{
    private const string k_HeadTag = "Head";
    private const string k_BodyTag = "Body";

    private const int k_Seed = 0x0417;

    // renewed with the world, so a run plays its hit effects the same way each time
    private static Random s_Random = new(k_Seed);

    static OnHit()
    {
        EngineHost.resetting += static () => s_Random = new Random(k_Seed);
    }

    public Vector3 m_BodyHitScale = Vector3.One;
    public Vector3 m_HeadHitScale = Vector3.One;

    public void Play(ParticleSystem? particle, Vector3 position, bool bHeadShot)
    {
        if (particle == null)
            return;
        var t = particle.transform;
        t.localScale = bHeadShot ? m_HeadHitScale : m_BodyHitScale;
        t.position = position;
        t.rotation = RandomRotation();
        particle.Play();
    }

    /// <summary>Plays on the nearest point of the character's head or body collider; nothing when it has none.</summary>
    public void PlayNear(ParticleSystem? particle, Vector3 position, bool bHeadShot)
    {
        if (FindCollider(transform, bHeadShot ? k_HeadTag : k_BodyTag) is not { } collider)
            return;
        Play(particle, collider.ClosestPoint(position), bHeadShot);
    }

    // depth first over the active objects, in hierarchy order, without collecting them
    private static Collider? FindCollider(Transform t, string tag)
    {
        if (!t.sceneObject.activeInHierarchy)
            return null;
        if (string.Equals(t.sceneObject.tag, tag, StringComparison.Ordinal) && t.sceneObject.GetComponent<Collider>() is { } own)
            return own;
        for (int i = 0; i < t.childCount; i++)
        {
            if (FindCollider(t.GetChild(i), tag) is { } found)
                return found;
        }
        return null;
    }

    // uniform over all rotations (Shoemake)
    private static Quaternion RandomRotation()
    {
        float u1 = s_Random.NextSingle();
        float u2 = s_Random.NextSingle() * 2f * MathF.PI;
        float u3 = s_Random.NextSingle() * 2f * MathF.PI;
        float a = MathF.Sqrt(1f - u1);
        float b = MathF.Sqrt(u1);
        return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
    }
}
