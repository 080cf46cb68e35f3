namespace Engine;

/// <summary>Base of the components that draw in the 3D view.</summary>
public abstract class Renderer : SceneComponent
{
    private static readonly ComponentRegistry<Renderer> s_Renderers = new();

    [SerializeField] private Material? m_Material;
    [NonSerialized] private bool m_OwnsMaterial;

    /// <summary>The material shared with other renderers.</summary>
    public Material? sharedMaterial
    {
        get => m_Material;
        set
        {
            m_Material = value;
            m_OwnsMaterial = false;
        }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so changes touch no other renderer.</summary>
    public Material material
    {
        get
        {
            if (!m_OwnsMaterial || m_Material is null)
            {
                m_Material = m_Material is null ? new Material() : new Material(m_Material) { name = m_Material.name + " (Instance)" };
                m_OwnsMaterial = true;
            }
            return m_Material;
        }
        set
        {
            m_Material = value;
            m_OwnsMaterial = true;
        }
    }

    /// <summary>All of this renderer's own material instances (a renderer here draws with one), made as <see cref="material"/> makes them.</summary>
    public Material[] materials => new[] { material };

    /// <summary>The world-space box around what is drawn.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>True while the renderer is drawn and inside the view of an enabled camera that draws its layer.</summary>
    public bool isVisible
    {
        get
        {
            if (!isActiveAndEnabled || !hasGeometry)
            {
                return false;
            }
            var b = bounds;
            // any camera will do: no ordered copy is needed
            foreach (var camera in Camera.enabledCameras)
            {
                if ((camera.cullingMask & (1 << sceneObject.layer)) != 0 && camera.IsVisible(b))
                {
                    return true;
                }
            }
            return false;
        }
    }

    internal abstract bool hasGeometry { get; }

    /// <summary>The enabled renderers, in the order they were enabled.</summary>
    public static Renderer[] all => s_Renderers.Snapshot();

    protected override void OnEnable() => s_Renderers.Add(this);

    protected override void OnDisable() => s_Renderers.Remove(this);
}
