/*
 * Chooses the shape of a sprite's mesh and works out the numbers for it, leaving the vertices to
 * ImageMesh. Property setters store a value and mark the mesh dirty, and OnPopulateMesh later
 * picks the simple, sliced, linear or radial builder from the stored settings. Sprite pixels are
 * turned into canvas units by dividing by pixelsPerUnit, which the borders, the native size and
 * the layout sizes share, so they scale together.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Draws a sprite (or a plain colour without one): stretched over the rectangle, nine-sliced by the sprite's border, or
/// filled by an amount horizontally, vertically or radially.
/// </summary>
public class Image : MaskableGraphic, ILayoutElement
{
    public enum Type
    {
        Simple = 0,
        Sliced = 1,

        /// <summary>Drawn as <see cref="Sliced"/>.</summary>
        Tiled = 2,
        Filled = 3,
    }

    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    public enum OriginHorizontal
    {
        Left = 0,
        Right = 1,
    }

    public enum OriginVertical
    {
        Bottom = 0,
        Top = 1,
    }

    public enum Origin90
    {
        BottomLeft = 0,
        TopLeft = 1,
        TopRight = 2,
        BottomRight = 3,
    }

    /// <summary>
    /// The numbering differs between methods: 1 is Left here but Right in Origin360. The values are
    /// stored as a plain int in m_FillOrigin, so they must not be reordered.
    /// </summary>
    public enum Origin180
    {
        Bottom = 0,
        Left = 1,
        Top = 2,
        Right = 3,
    }

    public enum Origin360
    {
        Bottom = 0,
        Right = 1,
        Top = 2,
        Left = 3,
    }

    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private Type m_Type = Type.Simple;
    [SerializeField] private bool m_PreserveAspect;
    [SerializeField] private bool m_FillCenter = true;
    [SerializeField] private FillMethod m_FillMethod = FillMethod.Radial360;
    [SerializeField] private float m_FillAmount = 1f;
    [SerializeField] private bool m_FillClockwise = true;
    [SerializeField] private int m_FillOrigin;
    [SerializeField] private float m_PixelsPerUnitMultiplier = 1f;

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (ReferenceEquals(m_Sprite, value))
            {
                return;
            }
            m_Sprite = value;
            // A new sprite can change the preferred size and the texture as well as the vertices,
            // so layout and material are marked too.
            SetAllDirty();
        }
    }

    public Type type
    {
        get => m_Type;
        set => Set(ref m_Type, value);
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set => Set(ref m_PreserveAspect, value);
    }

    public bool fillCenter
    {
        get => m_FillCenter;
        set => Set(ref m_FillCenter, value);
    }

    public FillMethod fillMethod
    {
        get => m_FillMethod;
        set
        {
            if (m_FillMethod != value)
            {
                m_FillMethod = value;
                // An origin number means a different side under each method, so the old one is not
                // carried over. Set fillMethod first and fillOrigin after it.
                m_FillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The shown share of a filled image, 0..1.</summary>
    public float fillAmount
    {
        get => m_FillAmount;
        // Clamped before the comparison, so setting 1.4 on a full image stores nothing new and
        // causes no rebuild.
        set => Set(ref m_FillAmount, Math.Clamp(value, 0f, 1f));
    }

    public bool fillClockwise
    {
        get => m_FillClockwise;
        set => Set(ref m_FillClockwise, value);
    }

    /// <summary>The side or corner a fill starts from, numbered as in the origin enumerations of its method.</summary>
    public int fillOrigin
    {
        get => m_FillOrigin;
        set => Set(ref m_FillOrigin, value);
    }

    public float pixelsPerUnitMultiplier
    {
        get => m_PixelsPerUnitMultiplier;
        // The lower limit keeps this factor above zero, as pixelsPerUnit is used as a divisor.
        set => Set(ref m_PixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    public bool hasBorder => m_Sprite is not null && m_Sprite.border.LengthSquared() > 0f;

    /// <summary>
    /// Without a sprite the white texture leaves only the vertex colour to be seen.
    /// </summary>
    public override Texture2D mainTexture => m_Sprite?.texture ?? defaultWhiteTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A sprite at 200 pixels per unit on a canvas with a reference of 100 gives 2, so 64
            // sprite pixels cover 32 units. A missing canvas or sprite counts as 100. The canvas
            // is looked up on each read.
            var reference = canvas?.referencePixelsPerUnit ?? 100f;
            var spritePpu = m_Sprite?.pixelsPerUnit ?? 100f;
            return spritePpu / reference * m_PixelsPerUnitMultiplier;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's size.</summary>
    public void SetNativeSize()
    {
        if (m_Sprite is null)
        {
            return;
        }
        var rt = rectTransform;
        // Both anchors are brought to one point so that the parent's size adds nothing and
        // sizeDelta alone sets the size.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(m_Sprite.rect.width, m_Sprite.rect.height) / pixelsPerUnit;
        SetAllDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = rectTransform.rect;
        var uv = m_Sprite?.outerUV ?? new Vector4(0f, 0f, 1f, 1f);
        Color32 c = color;
        switch (m_Type)
        {
            case Type.Sliced:
            case Type.Tiled:
                // Without a border there is nothing to slice, so one plain quad is enough. Past
                // this check the sprite is known not to be null, which InnerUV relies on.
                if (!hasBorder)
                {
                    ImageMesh.Simple(vh, r, uv, c);
                    break;
                }
                // The border is converted to canvas units: 20 pixels at 2 pixels per unit give a
                // 10 unit edge.
                ImageMesh.Sliced(vh, r, uv, InnerUV(), m_Sprite!.border / pixelsPerUnit, m_FillCenter, c);
                break;
            case Type.Filled:
                if (m_FillMethod is FillMethod.Horizontal or FillMethod.Vertical)
                {
                    // Origin 1 is Right for a horizontal fill and Top for a vertical one; any
                    // other number starts from the left or bottom.
                    ImageMesh.Linear(vh, r, uv, m_FillMethod == FillMethod.Horizontal, m_FillOrigin == 1, m_FillAmount, c);
                }
                else
                {
                    ImageMesh.Radial(vh, r, uv, m_FillMethod, m_FillOrigin, m_FillClockwise, m_FillAmount, c);
                }
                break;
            default:
                // Only this branch honours preserveAspect; the sliced and filled shapes use the
                // whole rectangle.
                ImageMesh.Simple(vh, m_PreserveAspect ? AspectFitted(r) : r, uv, c);
                break;
        }
    }

    private Vector4 InnerUV()
    {
        var s = m_Sprite!;
        var t = s.texture;
        var b = s.border;
        var rr = s.rect;
        // The border holds left, bottom, right and top in X, Y, Z and W. For a sprite 64 wide at x
        // = 0 in a 128 wide texture, with 16 pixel sides, the inner u runs from 16 / 128 = 0.125
        // to 48 / 128 = 0.375.
        return new Vector4((rr.xMin + b.X) / t.width, (rr.yMin + b.Y) / t.height, (rr.xMax - b.Z) / t.width, (rr.yMax - b.W) / t.height);
    }

    // the largest rectangle of the sprite's proportions inside r, kept around the pivot
    private Rect AspectFitted(Rect r)
    {
        if (m_Sprite is null || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }
        var spriteRatio = m_Sprite.rect.width / m_Sprite.rect.height;
        var rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // A 200×100 sprite (ratio 2) in a 100×100 rectangle (ratio 1) is limited by width: the
        // height becomes 50, and a pivot of 0.5 puts half of the spare 50 below it. A narrower
        // sprite is limited by height instead.
        if (spriteRatio > rectRatio)
        {
            var h = r.width / spriteRatio;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        var w = r.height * spriteRatio;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }

    private void Set<T>(ref T field, T value)
    {
        // An unchanged value leaves the mesh clean, so setting the same value every frame costs no
        // rebuild.
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }
        field = value;
        SetVerticesDirty();
    }

    // ----- layout

    public void CalculateLayoutInputHorizontal()
    {
    }

    /// <summary>
    /// Nothing is prepared ahead, since the sizes below are computed from the sprite on each read.
    /// </summary>
    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// The type pattern is tested as a whole before hasBorder, so both sliced and tiled images need
    /// a border here. The minimum is the two side borders with no middle: 20 + 12 pixels at 2 per
    /// unit give 16.
    /// </summary>
    public float minWidth => m_Type is Type.Sliced or Type.Tiled && hasBorder ? (m_Sprite!.border.X + m_Sprite.border.Z) / pixelsPerUnit : 0f;

    public float preferredWidth => m_Sprite is null ? 0f : m_Sprite.rect.width / pixelsPerUnit;

    public float flexibleWidth => -1f;

    public float minHeight => m_Type is Type.Sliced or Type.Tiled && hasBorder ? (m_Sprite!.border.Y + m_Sprite.border.W) / pixelsPerUnit : 0f;

    public float preferredHeight => m_Sprite is null ? 0f : m_Sprite.rect.height / pixelsPerUnit;

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;
}
