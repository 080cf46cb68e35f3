/*
 * Places child images around the parent's rectangle according to the frame type of the current
 * look. Apply stores the look and draws it only while the object is active in the hierarchy;
 * OnEnable draws the stored one later. Draw settles the layout, measures the corners and then
 * chooses four corners, one border or nothing. Apply does not call the base version, so the look's
 * scale and offset are not put on this object's transform.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Fennick.UI.Elements;

/// <summary>Draws a frame of four corner images, or one border image, around its parent's rectangle.</summary>
public class FrameDisplay : SelectionDisplay<SceneComponent>
{
    private const int Corners = 4;

    [SerializeField] protected RectTransform m_ParentTrasform;
    [SerializeField] protected Image[] m_FrameImages;
    protected SelectionData? m_CurrentData;
    protected Vector3[] m_ImageOffsets = new Vector3[Corners];
    protected Vector3[] m_FrameOffsets = new Vector3[Corners];
    /// <summary>
    /// Signs of the corners in the order top left, top right, bottom left, bottom right. Images,
    /// sprites and rotations of a corner frame are read by the same index.
    /// </summary>
    protected Vector2[] m_CornerArray = { new(-1f, 1f), new(1f, 1f), new(-1f, -1f), new(1f, -1f) };
    protected bool m_CornersSet;
    protected bool m_InitializedFrame;

    protected override void OnEnable()
    {
        SetUp();
        HideAll();
        Draw();
    }

    protected override void OnDisable() => HideAll();

    protected override void Apply(SelectionData data)
    {
        m_CurrentData = data;
        if (sceneObject.activeInHierarchy)
            Draw();
    }

    private void SetUp()
    {
        if (m_InitializedFrame)
            return;
        // The argument true includes inactive children, so images on switched-off objects are
        // found as well.
        if (m_FrameImages == null || m_FrameImages.Length == 0)
            m_FrameImages = GetComponentsInChildren<Image>(true);
        if (m_ParentTrasform == null)
            m_ParentTrasform = (transform.parent as RectTransform)!;
        m_InitializedFrame = true;
    }

    private void Draw()
    {
        SetUp();
        RecalculateLayout();
        // The parent must have its final size before MeasureCorners, which reads it a single time.
        LayoutRebuilder.ForceRebuildLayoutImmediate(m_ParentTrasform);
        MeasureCorners();
        if (m_CurrentData == null)
            return;
        var frame = m_CurrentData.m_FrameType;
        // Corners win over a border. A corner frame needs a sprite and a rotation for each of the
        // four corners, a border only the first of each.
        if (frame != null && frame.m_IsCorners)
            DrawCorners(frame);
        else if (frame != null && frame.m_Frame.Length > 0)
            DrawBorder(frame);
        else
            HideAll();
    }

    // Measured once: later size changes of the parent are not followed.
    private void MeasureCorners()
    {
        if (m_CornersSet)
            return;
        var parent = m_ParentTrasform.rect;
        for (int k = 0; k < Corners; k++)
        {
            var c = m_CornerArray[k];
            var image = m_FrameImages[k].rectTransform.rect;
            // A parent of 200 by 100 puts the top left corner at (-100, 50); an image of 20 by 20
            // gives (-10, 10) for the same corner.
            m_ImageOffsets[k] = new Vector3(parent.width / 2f * c.X, parent.height / 2f * c.Y, 0f);
            m_FrameOffsets[k] = new Vector3(image.width / 2f * c.X, image.height / 2f * c.Y, 0f);
        }
        m_CornersSet = true;
    }

    private void DrawCorners(SelectionFrameType frame)
    {
        for (int k = 0; k < Corners; k++)
        {
            var image = m_FrameImages[k];
            var c = m_CornerArray[k];
            Show(image, frame.m_Frame[k], frame.m_FrameRotations[k]);
            var rect = image.rectTransform;
            rect.localScale = frame.m_FrameScale;
            var outwards = new Vector3(c.X * frame.m_AdditionalDistance.X, c.Y * frame.m_AdditionalDistance.Y, 0f);
            // Taking off half the image puts it inside the corner, and the additional distance
            // pushes it out again. With the sizes 200 by 100 and 20 by 20, scale 1 and a distance
            // of 5, the top left image goes to (-100 - 5 + 10, 50 + 5 - 10) = (-95, 45).
            var position = m_ImageOffsets[k] + outwards - m_FrameOffsets[k] * frame.m_FrameScale;
            rect.localPosition = new Vector3(position.X, position.Y, 0f);
        }
    }

    private void DrawBorder(SelectionFrameType frame)
    {
        var image = m_FrameImages[0];
        Show(image, frame.m_Frame[0], frame.m_FrameRotations[0]);
        var rect = image.rectTransform;
        rect.position = m_ParentTrasform.position;
        rect.localScale = frame.m_FrameScale;
        // The distance is added once to the whole width and height, whereas DrawCorners moves each
        // corner outwards by the full distance.
        rect.sizeDelta = m_ParentTrasform.sizeDelta + frame.m_AdditionalDistance;
    }

    private static void Show(Image image, Sprite sprite, Quaternion rotation)
    {
        image.enabled = true;
        image.sprite = sprite;
        image.rectTransform.rotation = rotation;
    }

    private void HideAll()
    {
        if (m_FrameImages == null)
            return;
        foreach (var image in m_FrameImages)
            image.enabled = false;
    }
}
