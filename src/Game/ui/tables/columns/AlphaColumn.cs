/*
 * Drives a canvas group's alpha along a curve once its flag is raised. Progress runs from 0 to 1,
 * where 1 means idle, and Update advances it by frame time. OnEnable replays the current flag
 * because changes are ignored while the object is inactive.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;

namespace Fennick.Table;

/// <summary>Raising the flag to true restarts a fade over <see cref="m_DissapearDuration"/> seconds of game time; at its end the flag falls back to false.</summary>
public class AlphaColumn : ColumnAwake<bool>
{
    public float m_DissapearDuration = 1f;
    public CurveVariable? m_Curve;

    [NonSerialized]
    private CanvasGroup? m_Group;
    [NonSerialized]
    private float m_ProgressMultiplier = 1f;
    [NonSerialized]
    private float m_Progress;

    protected override void Awake()
    {
        m_Group = GetComponent<CanvasGroup>();
        // Worked out once, so later changes of the duration have no effect. Two seconds give 0.5,
        // and a frame of 0.1 s then adds 0.05.
        m_ProgressMultiplier = 1f / m_DissapearDuration;
        base.Awake();
    }

    protected override void OnEnable()
    {
        if (m_ValueEvent is { } flag)
            OnValueChanged(flag.value);
    }

    protected override void OnValueChanged(bool value)
    {
        if (!isActiveAndEnabled)
            return;
        m_Progress = value ? 0f : 1f;
        ApplyAlpha();
    }

    protected override void Update()
    {
        if (m_Progress >= 1f)
            return;
        float next = m_Progress + Time.deltaTime * m_ProgressMultiplier;
        // A zero duration makes the multiplier infinite, and a frame of zero length then yields
        // NaN, which ends the fade.
        m_Progress = float.IsNaN(next) ? 1f : System.Math.Clamp(next, 0f, 1f);
        ApplyAlpha();
        if (m_Progress >= 1f && m_ValueEvent is { } flag)
            flag.value = false;
    }

    private void ApplyAlpha()
    {
        if (m_Group is not null && m_Curve?.m_Value is { } curve)
            m_Group.alpha = curve.Evaluate(m_Progress);
    }
}
