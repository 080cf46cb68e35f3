using System.Numerics;

namespace Engine;

/// <summary>
/// Draws the particle systems on its object and below it inside a UI canvas instead of the 3D view: particles become
/// flat quads in canvas units, scaled by <see cref="scale"/> about this object's position.
/// </summary>
public class UIParticleSystem : SceneComponent
{
    private static readonly FrameRegistry<UIParticleSystem> s_Live = new();

    [SerializeField] private float m_Scale = 1f;

    /// <summary>Every enabled UI particle component, for drawing.</summary>
    public static IReadOnlyList<UIParticleSystem> active => s_Live.items;

    public float scale
    {
        get => m_Scale;
        set => m_Scale = float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The live particles of the systems it draws, as quads in world (canvas) space, system by system in hierarchy order.</summary>
    public void CollectQuads(List<SpriteQuad> into)
    {
        var origin = transform.position;
        var o = new Vector2(origin.X, origin.Y);
        foreach (var system in GetComponentsInChildren<ParticleSystem>())
        {
            var toWorld = system.transform.localToWorldMatrix;
            foreach (ref readonly var p in system.particles)
            {
                var w = Vector3.Transform(p.position, toWorld);
                var centre = o + (new Vector2(w.X, w.Y) - o) * m_Scale;
                var half = p.size * m_Scale / 2f;
                var rot = Matrix3x2.CreateRotation(p.rotation * EngineMath.Deg2Rad);
                into.Add(new SpriteQuad(
                    centre + Vector2.Transform(new Vector2(-half, -half), rot),
                    centre + Vector2.Transform(new Vector2(half, -half), rot),
                    centre + Vector2.Transform(new Vector2(half, half), rot),
                    centre + Vector2.Transform(new Vector2(-half, half), rot),
                    p.color,
                    null));
            }
        }
    }

    /// <summary>Whether <paramref name="system"/> is drawn by a UI particle component (and so not in the 3D view).</summary>
    public static bool DrawsInCanvas(ParticleSystem system) => system.GetComponentInParent<UIParticleSystem>() is not null;

    protected override void OnEnable() => s_Live.Add(this);

    protected override void OnDisable() => s_Live.Remove(this);
}
