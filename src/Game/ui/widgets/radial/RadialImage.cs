/*
 * Builds a mesh of repeated sprite pins around a centre and draws only the leading ones. The data
 * flows through stages: ReadSprite and RescalePin prepare one pin, UpdateVertices sizes the
 * buffers for all pins, UpdatePositions places them, and UpdateTriangles lists their indices.
 * UpdatePinStep and UpdateScale must run before UpdatePositions, which uses their results. Each
 * setter reruns the stages its value affects and marks the mesh dirty; OnPopulateMesh then builds
 * whatever is still missing and hands the result to the vertex helper.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>
/// Copies of one sprite ("pins") spaced around a circle or an arc, a share of them shown by the progress: a dial that
/// fills up. Each pin keeps the sprite's own mesh. Geometry is kept in buffers and only the stage a change touches is
/// rebuilt: progress and colour never move a vertex, a resize only rescales the stored positions.
/// </summary>
public class RadialImage : MaskableGraphic
{
    public static readonly string TAG = "RadialImage::";

    [SerializeField] private float m_MaxAngle = 360f;
    [SerializeField] private int m_PinCount = 12;
    [SerializeField] private Vector2 m_PinSize = Vector2.One;
    [SerializeField] private float m_Radius = 1f;
    [SerializeField] private Sprite? m_Sprite;
    [SerializeField] private float m_Progress = 1f;
    [SerializeField] private bool m_Fill;

    [NonSerialized] private int m_ActivePinCount;
    /// <summary>
    /// Angle in degrees between neighbouring pins.
    /// </summary>
    [NonSerialized] private float m_PinStep;
    [NonSerialized] private Vector3 m_Scale = Vector3.One;
    /// <summary>
    /// Positions before m_Scale is applied. Resize multiplies these again, so repeated resizes
    /// neither add up rounding errors nor need the angles.
    /// </summary>
    [NonSerialized] private Vector3[]? m_UnscaledVertexPos;
    [NonSerialized] private UIVertex[]? m_ScaledVertexBuffer;
    /// <summary>
    /// Indices of all pins in pin order, so that a prefix of the list draws exactly the first pins.
    /// </summary>
    [NonSerialized] private List<int>? m_TriangleData;
    [NonSerialized] private ushort[]? m_PinTrianglesBuffer;
    [NonSerialized] private Vector2[]? m_PinUvBuffer;
    [NonSerialized] private Vector3[]? m_PinVerticesBuffer;
    /// <summary>
    /// The colour last written into the vertices; OnPopulateMesh compares it to notice a colour
    /// that changed without passing through Recolor.
    /// </summary>
    [NonSerialized] private Color m_PeviousColor;

    private const float FullCircleTolerance = 0.00001f;
    /// <summary>
    /// The setters keep pin size and radius at or above this, which keeps the divisor in
    /// UpdateScale above zero.
    /// </summary>
    private const float MinimumSize = 0.01f;

    public float maxAngle
    {
        get => m_MaxAngle;
        set
        {
            m_MaxAngle = System.Math.Clamp(value, 0f, 360f);
            OnMaxAngleChanged();
        }
    }

    public int pinCount
    {
        get => m_PinCount;
        set
        {
            m_PinCount = System.Math.Max(1, value);
            OnPinCountChanged();
        }
    }

    public Vector2 pinSize
    {
        get => m_PinSize;
        set
        {
            m_PinSize = Vector2.Max(value, new Vector2(MinimumSize));
            OnPinSizeChanged();
        }
    }

    public float radius
    {
        get => m_Radius;
        set
        {
            m_Radius = System.Math.Max(MinimumSize, value);
            OnRadiusChanged();
        }
    }

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            m_Sprite = value;
            OnSpriteChanged();
        }
    }

    public float progress
    {
        get => m_Progress;
        set
        {
            // The raw value is limited in here, not in the setter: after setting 1.4 the property
            // reads 1.
            m_Progress = value;
            UpdateActivePins();
            SetVerticesDirty();
        }
    }

    /// <summary>True: the progress is the shown share; false: the hidden share.</summary>
    public bool fill => m_Fill;

    public int activePinCount => m_ActivePinCount;

    public float pinStep => m_PinStep;

    public Vector3 scale => m_Scale;

    public override Texture2D mainTexture => m_Sprite != null ? m_Sprite.texture : defaultWhiteTexture;

    public override Color color
    {
        get => base.color;
        set
        {
            // An equal colour returns early, which spares a pass over all vertices and a mesh
            // rebuild.
            if (base.color == value)
                return;
            base.color = value;
            OnColorChanged();
        }
    }

    public void OnMaxAngleChanged()
    {
        UpdatePinStep();
        UpdatePositions();
        SetVerticesDirty();
    }

    public void OnPinCountChanged()
    {
        UpdatePinStep();
        UpdateTriangles();
        // Allocates new buffers for the new count, with all positions at zero, so UpdatePositions
        // has to follow.
        UpdateVertices();
        UpdatePositions();
        SetVerticesDirty();
    }

    public void OnPinSizeChanged()
    {
        RescalePin();
        // The pin size is part of the divisor, so the scale must be renewed before the positions
        // are written.
        UpdateScale();
        UpdatePositions();
        SetVerticesDirty();
    }

    public void OnRadiusChanged()
    {
        UpdateScale();
        UpdatePositions();
        SetVerticesDirty();
    }

    /// <summary>A new sprite rebuilds everything; none keeps the previous buffers.</summary>
    public void OnSpriteChanged()
    {
        ReadSprite();
        RescalePin();
        UpdateVertices();
        UpdatePositions();
        UpdateTriangles();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public void OnColorChanged()
    {
        Recolor();
        SetVerticesDirty();
    }

    protected override void Start()
    {
        // Without a sprite nothing can be built yet; setting one later goes through
        // OnSpriteChanged.
        if (m_Sprite == null)
            return;
        UpdatePinStep();
        ReadSprite();
        RescalePin();
        UpdateScale();
        UpdateVertices();
        UpdatePositions();
        UpdateTriangles();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        Resize();
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // The mesh can be requested while buffers are still missing. The three checks follow the
        // order of dependence: the pin first, then the vertices made from it, then the triangles.
        if (m_PinVerticesBuffer == null || m_PinVerticesBuffer.Length == 0)
        {
            UpdatePinStep();
            ReadSprite();
            RescalePin();
            UpdateScale();
        }
        if (m_ScaledVertexBuffer == null || m_ScaledVertexBuffer.Length == 0)
        {
            UpdateVertices();
            UpdatePositions();
        }
        if (m_TriangleData == null || m_TriangleData.Count == 0)
            UpdateTriangles();

        vh.Clear();
        if (color != m_PeviousColor)
            Recolor();
        // Counted again on each rebuild, so the number of pins drawn matches the current progress,
        // pin count and fill mode.
        UpdateActivePins();
        if (m_ActivePinCount < 1 || m_ScaledVertexBuffer == null || m_TriangleData == null || m_PinTrianglesBuffer == null)
            return;
        // The vertices of hidden pins are added too; only the triangles decide what shows. With 12
        // pins of 4 vertices and 6 indices and 6 pins active, 48 vertices go in but only 36 of the
        // 72 indices are used.
        foreach (var vertex in m_ScaledVertexBuffer)
            vh.AddVert(vertex);
        // The smaller of the two keeps the loop inside the list if it was built for fewer pins
        // than are now active.
        int indices = System.Math.Min(m_ActivePinCount * m_PinTrianglesBuffer.Length, m_TriangleData.Count);
        for (int i = 0; i + 2 < indices; i += 3)
            vh.AddTriangle(m_TriangleData[i], m_TriangleData[i + 1], m_TriangleData[i + 2]);
    }

    // A full circle spaces the pins evenly without putting the last on the first; an arc puts pins on both ends.
    private void UpdatePinStep()
    {
        // With 12 pins, 360 degrees gives steps of 30. With 7 pins, 180 degrees is divided by 6,
        // which also gives 30 and puts the last pin at 180.
        int divisor = System.Math.Abs(m_MaxAngle - 360f) < FullCircleTolerance ? m_PinCount : m_PinCount - 1;
        // Happens for a single pin on an arc; the pin then sits at angle 0 whatever the step.
        if (divisor == 0)
            divisor = 1;
        m_PinStep = m_MaxAngle / divisor;
    }

    private void ReadSprite()
    {
        if (m_Sprite == null)
            return;
        m_PinTrianglesBuffer = m_Sprite.triangles;
        m_PinUvBuffer = m_Sprite.uv;
        var vertices = m_Sprite.vertices;
        // A new array of its own, because RescalePin overwrites the positions and the sprite's
        // vertices must stay as they are.
        m_PinVerticesBuffer = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            m_PinVerticesBuffer[i] = new Vector3(vertices[i], 0f);
    }

    // About the pivot, in place: repeating it without a size change changes nothing.
    private void RescalePin()
    {
        var pin = m_PinVerticesBuffer;
        if (pin == null || pin.Length == 0)
            return;
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var v in pin)
        {
            minX = System.Math.Min(minX, v.X);
            maxX = System.Math.Max(maxX, v.X);
            minY = System.Math.Min(minY, v.Y);
            maxY = System.Math.Max(maxY, v.Y);
        }
        // Stretches the pin's present extent to the wanted size, each axis by itself: a pin 0.5
        // wide with a wanted width of 2 gets the factor 4.
        float sx = m_PinSize.X / System.Math.Abs(maxX - minX);
        float sy = m_PinSize.Y / System.Math.Abs(maxY - minY);
        for (int i = 0; i < pin.Length; i++)
            pin[i] = new Vector3(pin[i].X * sx, pin[i].Y * sy, 0f);
    }

    // The circle of the radius plus one pin fits the smaller side of the rectangle.
    private void UpdateScale()
    {
        var r = rectTransform.rect;
        // For a rectangle of 200 by 100, a pin of 1 by 1 and a radius of 2, the scale is 100 / (1
        // + 4) = 20. A pin's outer edge at 2.5 then lands at 50, half the smaller side.
        float s = System.Math.Min(r.width, r.height) / (System.Math.Max(m_PinSize.X, m_PinSize.Y) + 2f * m_Radius);
        m_Scale = new Vector3(s, s, 0f);
    }

    private void UpdateVertices()
    {
        if (m_PinVerticesBuffer == null || m_PinUvBuffer == null)
            return;
        int n = m_PinVerticesBuffer.Length;
        m_ScaledVertexBuffer = new UIVertex[m_PinCount * n];
        m_UnscaledVertexPos = new Vector3[m_PinCount * n];
        Color32 c = color;
        for (int i = 0; i < m_ScaledVertexBuffer.Length; i++)
        {
            // The remainder repeats one pin's coordinates for each copy: with 4 vertices per pin,
            // vertex 9 is vertex 1 of pin 2.
            var uv = m_PinUvBuffer[i % n];
            m_ScaledVertexBuffer[i] = new UIVertex { color = c, uv0 = new Vector4(uv.X, uv.Y, 0f, 0f) };
        }
        // The vertices were just made with this colour, so the next mesh build need not recolour
        // them.
        m_PeviousColor = color;
    }

    private void UpdatePositions()
    {
        if (m_PinVerticesBuffer == null || m_UnscaledVertexPos == null || m_ScaledVertexBuffer == null)
            return;
        int n = m_PinVerticesBuffer.Length;
        // Never more pins than the buffers were sized for; the inner Max avoids dividing by zero
        // for a sprite with no vertices.
        int pins = System.Math.Min(m_PinCount, m_UnscaledVertexPos.Length / System.Math.Max(1, n));
        for (int i = 0; i < pins; i++)
        {
            // Pin 0 lies on the positive x axis and the angle grows towards positive y: with a
            // step of 30, pin 3 is at 90 degrees, centred at (0, radius).
            float theta = m_PinStep * i * (MathF.PI / 180f);
            float cos = MathF.Cos(theta), sin = MathF.Sin(theta);
            var centre = new Vector3(m_Radius * cos, m_Radius * sin, 0f);
            for (int j = 0; j < n; j++)
            {
                var v = m_PinVerticesBuffer[j];
                // The pin is turned by the same angle as its place on the circle, so its own x
                // axis points away from the centre.
                var turned = new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, 0f);
                var position = centre + turned;
                m_UnscaledVertexPos[i * n + j] = position;
                m_ScaledVertexBuffer[i * n + j].position = position * m_Scale;
            }
        }
    }

    private void UpdateTriangles()
    {
        if (m_PinTrianglesBuffer == null || m_PinVerticesBuffer == null)
            return;
        int n = m_PinVerticesBuffer.Length;
        m_TriangleData = new List<int>(m_PinCount * m_PinTrianglesBuffer.Length);
        for (int i = 0; i < m_PinCount; i++)
        {
            // Shifts the sprite's indices to the copy's own block of vertices: with 4 vertices per
            // pin, index 3 of pin 2 becomes 11.
            foreach (var index in m_PinTrianglesBuffer)
                m_TriangleData.Add(index + i * n);
        }
    }

    private void UpdateActivePins()
    {
        m_Progress = System.Math.Clamp(m_Progress, 0f, 1f);
        // With 12 pins and a progress of 0.25, fill shows 3 pins and its opposite shows 9.
        float share = m_Fill ? m_Progress : 1f - m_Progress;
        // Halves go to the even number: of 12 pins, a share of 0.375 gives 4.5 and shows 4, while
        // 0.625 gives 7.5 and shows 8.
        m_ActivePinCount = (int)MathF.Round(share * m_PinCount, MidpointRounding.ToEven);
    }

    private void Resize()
    {
        if (m_ScaledVertexBuffer == null || m_ScaledVertexBuffer.Length == 0 || m_UnscaledVertexPos == null)
            return;
        UpdateScale();
        // Both arrays are allocated together with the same length in UpdateVertices, so one index
        // serves both.
        for (int i = 0; i < m_ScaledVertexBuffer.Length; i++)
            m_ScaledVertexBuffer[i].position = m_UnscaledVertexPos[i] * m_Scale;
    }

    private void Recolor()
    {
        // Stored even when there are no vertices yet, since UpdateVertices reads the current
        // colour when it creates them.
        m_PeviousColor = color;
        if (m_ScaledVertexBuffer == null)
            return;
        Color32 c = color;
        for (int i = 0; i < m_ScaledVertexBuffer.Length; i++)
            m_ScaledVertexBuffer[i].color = c;
    }
}
