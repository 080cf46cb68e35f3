using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// One arrow on a ring around the screen centre, pointing at a world position as seen from the camera, fading out
/// over its lifetime. Angle 0 is up and grows counter-clockwise: left π/2, down π, right 3π/2.
/// </summary>
public class DamageIndicator : SceneComponent
{
    [SerializeField] protected Image m_IndicatorImage;
    [SerializeField] protected float m_RadiusPercent = 30f;
    [SerializeField] protected float m_LifeTime = 1f;

    protected Camera? m_Camera;
    protected Vector3 m_CenterPos;
    protected Vector3 m_TargetWorldPosition;
    protected float m_Radius;
    protected float m_AngleRad;
    protected bool m_Initialised;
    protected float m_LifeTimeProgress = 1f;
    protected float m_LifeTimeMultiplier = 1f;
    protected Color m_Color;

    public float angle => m_AngleRad;

    public float lifeTime => m_LifeTime;

    public float lifeTimeProgress => m_LifeTimeProgress;

    public float radius => m_Radius;

    protected override void OnEnable()
    {
        Reset();
        CalculateAngle();
        RepositionHandle();
    }

    public void Reset()
    {
        if (m_IndicatorImage == null)
            return;
        var color = m_IndicatorImage.color;
        m_Color = new Color(color.r, color.g, color.b, 1f);
        m_LifeTimeProgress = 1f;
        m_IndicatorImage.color = m_Color;
    }

    public virtual void Initialise(Camera? camera, Vector3 target)
    {
        m_Camera = camera;
        m_TargetWorldPosition = target;
        if (m_IndicatorImage != null)
            m_Color = m_IndicatorImage.color;
        if (transform.parent is { } parent)
        {
            var centre = parent is RectTransform rect ? rect.rect.center : Vector2.Zero;
            var at = parent.position;
            m_CenterPos = new Vector3(at.X + centre.X, at.Y + centre.Y, at.Z);
        }
        m_Initialised = true;
        CalculateRadius();
        CalculateAngle();
        RepositionHandle();
    }

    public void CalculateRadius() => m_Radius = m_RadiusPercent * 0.01f * Screen.height;

    public void SetLifeTime(float lifeTime)
    {
        m_LifeTime = lifeTime;
        m_LifeTimeMultiplier = 1f / lifeTime;
        OnUpdate();
    }

    /// <summary>A new lifetime without the frame step of <see cref="SetLifeTime"/>.</summary>
    internal void AssignLifeTime(float lifeTime)
    {
        m_LifeTime = lifeTime;
        m_LifeTimeMultiplier = 1f / lifeTime;
    }

    public void CalculateAngle()
    {
        if (m_Camera == null)
            return;
        var view = m_Camera.transform;
        var d = m_TargetWorldPosition - view.position;
        var forward = view.forward;
        var across = d - Vector3.Dot(d, forward) * forward;
        var length = across.Length();
        // straight ahead or behind: the arrow stands at the top
        var v = length < float.Epsilon ? Vector3.UnitY : across / length;
        m_AngleRad = MathF.Acos(ClampedDot(v, view.up));
        if (MathF.Acos(ClampedDot(v, view.right)) < MathF.PI / 2f)
            m_AngleRad = 2f * MathF.PI - m_AngleRad;
    }

    private static float ClampedDot(Vector3 a, Vector3 b)
    {
        float dot = Vector3.Dot(a, b);
        return float.IsNaN(dot) ? 1f : System.Math.Clamp(dot, -1f, 1f);
    }

    public void RepositionHandle()
    {
        float a = m_AngleRad;
        transform.position = m_CenterPos + m_Radius * new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        transform.rotation = new Quaternion(0f, 0f, MathF.Sin(a / 2f), MathF.Cos(a / 2f));
    }

    /// <summary>What an arrow does about being seen; nothing for attackers.</summary>
    public virtual void HandleVisibility()
    {
    }

    public void OnUpdate()
    {
        if (!m_Initialised)
            return;
        CalculateAngle();
        RepositionHandle();
        HandleVisibility();
        m_LifeTimeProgress -= Engine.Time.deltaTime * m_LifeTimeMultiplier;
        m_Color.a = m_LifeTimeProgress;
        if (m_IndicatorImage != null)
            m_IndicatorImage.color = m_Color;
        // also NaN: a lifetime of 0 on a frame of no time
        if (!(m_LifeTimeProgress > 0f))
            sceneObject.SetActive(false);
    }

    protected override void Update() => OnUpdate();
}
