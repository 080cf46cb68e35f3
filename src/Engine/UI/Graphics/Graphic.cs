using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A UI element that draws a mesh. The mesh is filled by <see cref="OnPopulateMesh"/> whenever it is needed after a change
/// marked it dirty (<see cref="SetVerticesDirty"/>). When drawn, each vertex colour is multiplied by the fade colour
/// (see <see cref="CrossFadeColor"/>) and the alpha of the canvas groups above.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    private static readonly List<Graphic> s_Fading = new();
    private static readonly VertexHelper s_VertexHelper = new();

    [SerializeField] private Color m_Color = Color.White;
    [SerializeField] private bool m_RaycastTarget = true;
    [SerializeField] private Material? m_Material;

    private bool m_VerticesDirty = true;
    private bool m_MaterialDirty = true;
    private readonly UIMesh m_Mesh = new();
    private Color m_FadeColor = Color.White;
    private Color m_FadeFrom;
    private Color m_FadeTo;
    private float m_FadeDuration;
    private float m_FadeElapsed;
    private bool m_FadeUnscaled;

    /// <summary>The texture drawn when a graphic has none of its own.</summary>
    public static Texture2D defaultWhiteTexture => Texture2D.whiteTexture;

    public virtual Color color
    {
        get => m_Color;
        set
        {
            if (m_Color == value)
            {
                return;
            }
            m_Color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public virtual bool raycastTarget
    {
        get => m_RaycastTarget;
        set => m_RaycastTarget = value;
    }

    public virtual Material? material
    {
        get => m_Material;
        set
        {
            m_Material = value;
            SetMaterialDirty();
        }
    }

    public virtual Texture2D mainTexture => defaultWhiteTexture;

    /// <summary>The nearest enabled canvas at or above this graphic.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>The colour the fades have reached; it multiplies <see cref="color"/> when drawn.</summary>
    public Color fadeColor => m_FadeColor;

    public bool isVerticesDirty => m_VerticesDirty;

    public bool isMaterialDirty => m_MaterialDirty;

    /// <summary>The mesh in local space, filled again first when it is dirty.</summary>
    public UIMesh GetMesh()
    {
        if (m_VerticesDirty)
        {
            Rebuild();
        }
        return m_Mesh;
    }

    /// <summary>Fills the mesh now.</summary>
    public void Rebuild()
    {
        var vh = s_VertexHelper;
        vh.Clear();
        try
        {
            OnPopulateMesh(vh);
        }
        catch (Exception e)
        {
            LogHookFailure(e, nameof(OnPopulateMesh));
            vh.Clear();
        }
        vh.FillMesh(m_Mesh);
        m_VerticesDirty = false;
        m_MaterialDirty = false;
    }

    /// <summary>Fills the mesh; the default is one quad over the rectangle in <see cref="color"/>.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin, 0f), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax, 0f), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax, 0f), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin, 0f), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetVerticesDirty() => m_VerticesDirty = true;

    public virtual void SetMaterialDirty() => m_MaterialDirty = true;

    /// <summary>Asks the layout above to be rebuilt (this graphic's preferred size may have changed).</summary>
    public virtual void SetLayoutDirty() => LayoutRebuilder.MarkLayoutForRebuild(rectTransform);

    /// <summary>A further test after the rectangle test of a pointer hit; true by default.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>
    /// Fades the fade colour to <paramref name="target"/> over <paramref name="duration"/> seconds, of real time when
    /// <paramref name="ignoreTimeScale"/> is set; <paramref name="useAlpha"/> and <paramref name="useRgb"/> pick the channels.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb = true)
    {
        if (!useRgb && !useAlpha)
        {
            return;
        }
        if (!useAlpha)
        {
            target.a = m_FadeColor.a;
        }
        if (!useRgb)
        {
            target = new Color(m_FadeColor.r, m_FadeColor.g, m_FadeColor.b, target.a);
        }
        if (duration <= 0f || !IsActive())
        {
            m_FadeColor = target;
            s_Fading.Remove(this);
            return;
        }
        m_FadeFrom = m_FadeColor;
        m_FadeTo = target;
        m_FadeDuration = duration;
        m_FadeElapsed = 0f;
        m_FadeUnscaled = ignoreTimeScale;
        if (!s_Fading.Contains(this))
        {
            s_Fading.Add(this);
        }
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    internal static void UpdateFades()
    {
        for (var i = s_Fading.Count - 1; i >= 0; i--)
        {
            var g = s_Fading[i];
            if (!g)
            {
                s_Fading.RemoveAt(i);
                continue;
            }
            g.m_FadeElapsed += g.m_FadeUnscaled ? Time.unscaledDeltaTime : Time.deltaTime;
            var t = Math.Clamp(g.m_FadeElapsed / g.m_FadeDuration, 0f, 1f);
            g.m_FadeColor = Color.Lerp(g.m_FadeFrom, g.m_FadeTo, t);
            if (t >= 1f)
            {
                s_Fading.RemoveAt(i);
            }
        }
    }

    internal static void ResetFades() => s_Fading.Clear();

    protected override void OnEnable() => SetAllDirty();

    protected override void OnDisable() => SetLayoutDirty();

    protected override void OnRectTransformDimensionsChange() => SetVerticesDirty();
}
