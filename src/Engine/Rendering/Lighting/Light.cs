using System.Numerics;

namespace Engine;

/// <summary>A light of the 3D view; lit materials take the ambient colour plus each light's diffuse share.</summary>
public class Light : SceneComponent
{
    private static readonly ComponentRegistry<Light> s_Lights = new();

    [SerializeField] private LightType m_Type = LightType.Directional;
    [SerializeField] private Color m_Color = Color.White;
    [SerializeField] private float m_Intensity = 1f;

    public LightType type
    {
        get => m_Type;
        set => m_Type = value;
    }

    public Color color
    {
        get => m_Color;
        set => m_Color = value;
    }

    public float intensity
    {
        get => m_Intensity;
        set => m_Intensity = MathF.Max(0f, value);
    }

    /// <summary>The direction the light travels in world space.</summary>
    public Vector3 direction => transform.forward;

    public static Light[] all => s_Lights.Snapshot();

    /// <summary>The light reaching a surface with the world normal <paramref name="normal"/>: ambient plus every enabled light.</summary>
    public static Color Shade(Vector3 normal)
    {
        var c = RenderSettings.ambientLight;
        float r = c.r, g = c.g, b = c.b;
        foreach (var light in s_Lights.Snapshot())
        {
            var k = MathF.Max(0f, Vector3.Dot(normal, -light.direction)) * light.m_Intensity;
            r += light.m_Color.r * k;
            g += light.m_Color.g * k;
            b += light.m_Color.b * k;
        }
        return new Color(MathF.Min(r, 1f), MathF.Min(g, 1f), MathF.Min(b, 1f), 1f);
    }

    protected override void OnEnable() => s_Lights.Add(this);

    protected override void OnDisable() => s_Lights.Remove(this);
}
