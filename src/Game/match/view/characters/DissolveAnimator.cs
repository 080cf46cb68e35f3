using Engine;
using Fennick.Configs;

namespace Fennick;

/// <summary>
/// The dissolve of a dying or relocating character (or a destroyed special object): a curve over the duration written
/// to a float property of every material below it. Progress -1 is idle (fully visible), 0..1 running, 1 finished.
/// </summary>
public class DissolveAnimator : SceneComponent
{
    public Action? m_OnFinished;
    public DissolveAnimationData m_DissolveData;

    private readonly List<Material> m_Materials = new();
    private float m_Progress = -1f;
    private float m_DurationMultiplier = 1f;
    private bool m_Collected;

    /// <summary>Writes a raw value to every material, without the curve and without changing the progress.</summary>
    public float progress
    {
        set
        {
            Collect();
            Write(value);
        }
    }

    internal float currentProgress => m_Progress;

    internal IReadOnlyList<Material> materials => m_Materials;

    protected override void Start() => Collect();

    public void StartAnimation()
    {
        Collect();
        m_Progress = 0f;
        Write(Curve(0f));
    }

    public void EndAnimation()
    {
        Collect();
        m_Progress = -1f;
        Write(Curve(-1f));
    }

    protected override void Update()
    {
        if (m_Progress >= 1f || m_Progress < 0f)
            return;
        m_Progress += Time.deltaTime * m_DurationMultiplier;
        Write(Curve(m_Progress));
        if (m_Progress >= 1f)
            m_OnFinished?.Invoke();
    }

    // gathered once: renderers added later are not dissolved
    private void Collect()
    {
        if (m_Collected)
            return;
        m_Collected = true;
        m_Materials.Clear();
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            if (renderer.sceneObject.activeInHierarchy)
                m_Materials.Add(renderer.material);
        }
        float duration = m_DissolveData != null ? m_DissolveData.m_Duration : 0f;
        m_DurationMultiplier = duration > 0f ? 1f / duration : float.PositiveInfinity;
    }

    private float Curve(float at) =>
        m_DissolveData?.m_Curve?.m_Value is { } curve ? curve.Evaluate(at) : System.Math.Clamp(at, 0f, 1f);

    private void Write(float value)
    {
        string? property = m_DissolveData?.m_PropertyName;
        if (string.IsNullOrEmpty(property))
            return;
        foreach (var material in m_Materials)
            material.SetFloat(property, value);
    }
}
