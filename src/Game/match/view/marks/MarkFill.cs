using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// Animates a mark's fill in its material: "_fillProgress" follows the shown fill through the curve, "_minAlpha" and
/// "_maxAlpha" are the editor's alphas of the empty and the filled part.
/// </summary>
public class MarkFill : SceneComponent
{
    public const string FillProgressProperty = "_fillProgress";
    public const string MinAlphaProperty = "_minAlpha";
    public const string MaxAlphaProperty = "_maxAlpha";

    public SpriteRenderer m_Renderer;
    public AnimationCurve m_Curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float m_AnimationDuration = 0.3f;
    public float m_MinAlpha = 0.35f;
    public float m_MaxAlpha = 1f;

    [NonSerialized] private Material[] m_Materials = System.Array.Empty<Material>();
    [NonSerialized] private float m_ElapsedTime;
    [NonSerialized] private float m_Current;
    [NonSerialized] private float m_Start;
    [NonSerialized] private float m_End;
    [NonSerialized] private float m_DurationMultiplier = 1f;
    [NonSerialized] private bool m_Animating;
    [NonSerialized] private bool m_Created;

    /// <summary>The fill shown now, 0..1.</summary>
    public float progress => m_Current;

    /// <summary>True while the fill moves toward a higher progress.</summary>
    public bool animating => m_Animating;

    protected override void Awake() => Create();

    // a mark can be driven before its object was ever active
    private void Create()
    {
        if (m_Created)
            return;
        m_Created = true;
        m_DurationMultiplier = m_AnimationDuration > 0f ? 1f / m_AnimationDuration : float.PositiveInfinity;
        if (m_Renderer == null)
            m_Renderer = GetComponent<SpriteRenderer>()!;
        if (m_Renderer == null)
        {
            Engine.Log.Error($"{nameof(MarkFill)}::{nameof(Awake)} no sprite renderer on {sceneObject.name}", this);
            return;
        }
        m_Materials = m_Renderer.materials;
        foreach (var material in m_Materials)
        {
            material.SetFloat(MinAlphaProperty, m_MinAlpha);
            material.SetFloat(MaxAlphaProperty, m_MaxAlpha);
        }
        ApplyShaderValue();
    }

    /// <summary>
    /// A higher progress animates from the shown fill to it; a lower one empties the fill at once. The progress the
    /// fill already shows or moves to changes nothing, so a server that resends it does not make the mark flicker.
    /// </summary>
    public void SetProgress(float value)
    {
        Create();
        float target = m_Animating ? m_End : m_Current;
        if (value == target)
            return;
        if (value > m_Current)
        {
            m_Start = m_Current;
            m_End = value;
            m_ElapsedTime = 0f;
            m_Animating = true;
            return;
        }
        m_Current = 0f;
        m_Animating = false;
        ApplyShaderValue();
    }

    public void SetCompleted()
    {
        Create();
        m_Current = 1f;
        m_ElapsedTime = m_AnimationDuration;
        m_Animating = false;
        ApplyShaderValue();
    }

    protected override void Update()
    {
        if (!m_Animating)
            return;
        m_ElapsedTime += Engine.Time.deltaTime;
        float t = System.Math.Clamp(m_ElapsedTime * m_DurationMultiplier, 0f, 1f);
        m_Current = m_Start + (m_End - m_Start) * t;
        ApplyShaderValue();
        if (m_ElapsedTime >= m_AnimationDuration)
            m_Animating = false;
    }

    private void ApplyShaderValue()
    {
        float value = System.Math.Clamp(m_Curve != null ? m_Curve.Evaluate(System.Math.Clamp(m_Current, 0f, 1f)) : m_Current, 0f, 1f);
        foreach (var material in m_Materials)
            material.SetFloat(FillProgressProperty, value);
    }
}
