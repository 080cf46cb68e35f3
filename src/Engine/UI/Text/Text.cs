namespace Engine.UI;

/// <summary>
/// Draws text in its rectangle. Colour markup (see <see cref="RichText"/>) is read only while <see cref="supportRichText"/>
/// is set: turn it off for text that players wrote. The layout uses the font files' metrics, so sizes and line counts are
/// known without a window and match what the desktop draws.
/// </summary>
public class Text : MaskableGraphic, ILayoutElement
{
    [SerializeField] private string m_Text = "";
    [SerializeField] private Font? m_Font;
    [SerializeField] private int m_FontSize = 14;
    [SerializeField] private float m_LineSpacing = 1f;
    [SerializeField] private bool m_RichText = true;
    [SerializeField] private TextAnchor m_Alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode m_HorizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode m_VerticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool m_BestFit;

    private TextLayoutResult? m_Layout;
    // the lists every layout of this text is made in
    private TextLayoutResult? m_LayoutBuffers;
    private Rect m_LayoutRect;

    /// <summary>Raised before the text is laid out for drawing; a listener may still change <see cref="text"/>.</summary>
    public event Action<Text>? willBuild;

    public virtual string text
    {
        get => m_Text;
        set
        {
            value ??= "";
            if (m_Text == value)
            {
                return;
            }
            m_Text = value;
            TextChanged();
        }
    }

    /// <summary>The font set on the text, or <see cref="Font.defaultFont"/>.</summary>
    public Font? font
    {
        get => m_Font ?? Font.defaultFont;
        set
        {
            m_Font = value;
            TextChanged();
        }
    }

    /// <summary>Canvas units per em.</summary>
    public int fontSize
    {
        get => m_FontSize;
        set
        {
            m_FontSize = Math.Max(0, value);
            TextChanged();
        }
    }

    public float lineSpacing
    {
        get => m_LineSpacing;
        set
        {
            m_LineSpacing = value;
            TextChanged();
        }
    }

    public bool supportRichText
    {
        get => m_RichText;
        set
        {
            m_RichText = value;
            TextChanged();
        }
    }

    public TextAnchor alignment
    {
        get => m_Alignment;
        set
        {
            m_Alignment = value;
            TextChanged();
        }
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => m_HorizontalOverflow;
        set
        {
            m_HorizontalOverflow = value;
            TextChanged();
        }
    }

    /// <summary>Never wraps: a line wider than the rectangle is set at a smaller size (numbers, amounts).</summary>
    public bool resizeTextForBestFit
    {
        get => m_BestFit;
        set
        {
            m_BestFit = value;
            TextChanged();
        }
    }

    public VerticalWrapMode verticalOverflow
    {
        get => m_VerticalOverflow;
        set
        {
            m_VerticalOverflow = value;
            TextChanged();
        }
    }

    public override Color color
    {
        get => base.color;
        set
        {
            base.color = value;
            m_Layout = null;
        }
    }

    public TextSettings settings => new()
    {
        font = font,
        fontSize = m_FontSize,
        lineSpacing = m_LineSpacing,
        richText = m_RichText,
        color = color,
        alignment = m_Alignment,
        horizontalOverflow = m_HorizontalOverflow,
        verticalOverflow = m_VerticalOverflow,
        bestFit = m_BestFit,
    };

    /// <summary>The current layout (made again when the text, settings or rectangle changed).</summary>
    public TextLayoutResult layout
    {
        get
        {
            var r = rectTransform.rect;
            if (m_Layout is null || r != m_LayoutRect)
            {
                Build(r);
            }
            return m_Layout!;
        }
    }

    /// <summary>Lines of the current text at the current width.</summary>
    public int lineCount => layout.lineCount;

    /// <summary>The lines the current text would take at <paramref name="width"/>.</summary>
    public int GetLineCount(float width) => TextLayout.CountLines(m_Text, settings, width);

    /// <summary>Lays the text out now (the pre-build listeners run first).</summary>
    public void ForceMeshUpdate()
    {
        m_Layout = null;
        Build(rectTransform.rect);
        Rebuild();
    }

    private void Build(Rect r)
    {
        var listeners = willBuild;
        if (listeners is not null)
        {
            try
            {
                listeners(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, this, "Text::willBuild a listener failed");
            }
        }
        m_LayoutRect = r;
        m_Layout = TextLayout.Layout(m_Text, settings, r, m_LayoutBuffers ??= new TextLayoutResult());
    }

    private void TextChanged()
    {
        m_Layout = null;
        SetVerticesDirty();
        SetLayoutDirty();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        m_Layout = null;
    }

    // the glyphs are drawn from the desktop's atlases; the graphic's own mesh stays empty
    protected override void OnPopulateMesh(VertexHelper vh)
    {
    }

    // ----- layout

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    public float minWidth => 0f;

    /// <summary>The widest line without wrapping.</summary>
    public float preferredWidth => TextLayout.PreferredWidth(m_Text, settings);

    public float flexibleWidth => -1f;

    public float minHeight => 0f;

    /// <summary>The height of every line at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            var s = settings;
            var width = m_HorizontalOverflow == HorizontalWrapMode.Wrap && !m_BestFit ? rectTransform.rect.width : float.PositiveInfinity;
            return TextLayout.CountLines(m_Text, s, width) * TextLayout.LineHeight(s);
        }
    }

    public float flexibleHeight => -1f;

    public int layoutPriority => 0;
}
