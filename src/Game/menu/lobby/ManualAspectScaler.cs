using System.Numerics;
using Engine;

namespace Fennick.UI.MainMenu;

/// <summary>Scales a backdrop so that it keeps filling the camera's view at any aspect ratio.</summary>
public class ManualAspectScaler : Engine.UI.UIBehaviour
{
    [SerializeField] private Camera? m_AspectCamera;
    [SerializeField] private Vector2 m_ReferenceResolution = new(1920f, 1080f);
    [SerializeField] private float m_ReferenceAspect;

    /// <summary>At least 1: how much wider or taller the screen is than the reference.</summary>
    public static float Ratio(float aspect, float referenceAspect)
        => aspect >= referenceAspect ? aspect / referenceAspect : referenceAspect / aspect;

    protected override void OnRectTransformDimensionsChange() => Apply();

    protected override void Start() => Apply();

    public void Apply()
    {
        if (m_ReferenceAspect == 0f)
        {
            if (m_ReferenceResolution.Y <= 0f)
            {
                Log.Error($"ManualAspectScaler::Apply {name} has no reference height", this);
                return;
            }
            m_ReferenceAspect = m_ReferenceResolution.X / m_ReferenceResolution.Y;
        }
        float aspect = m_AspectCamera != null ? m_AspectCamera.aspect : Screen.width / (float)Screen.height;
        float ratio = Ratio(aspect, m_ReferenceAspect);
        transform.localScale = new Vector3(ratio, ratio, 0f);
    }
}
