/*
 * Deals the overlay's splatters out to the screen corners. Start fills the table of corner
 * positions, which GenerateBloodPattern then reads on each call, so the table must be set before
 * the first pattern. Each pattern shuffles corner numbers into m_Indices, and the same number
 * selects both the position and the rotation of a splatter. OnEditorSetup collects the splatters
 * when none have been assigned.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.UI;

namespace Fennick.UI.PlayerControl;

/// <summary>Puts the overlay's blood splatters into the screen corners in a new order for every hit, each facing inward.</summary>
public class DamageCanvasGenerator : SceneComponent, IEditorSetup
{
    public const int CornerCount = 4;

    [SerializeField] private CanvasGroup m_DamageCanvasGroup;
    [SerializeField] private RectTransform[] m_DamageCanvasElements = Array.Empty<RectTransform>();

    private readonly Vector3[] m_BloodPositions = new Vector3[CornerCount];
    private readonly List<int> m_Indices = new(CornerCount);
    // the corners not yet drawn, reused so a hit allocates nothing
    private readonly List<int> m_Remaining = new(CornerCount);
    private System.Random m_Random = new();

    public IReadOnlyList<int> indices => m_Indices;

    public ReadOnlySpan<Vector3> bloodPositions => m_BloodPositions;

    /// <summary>Tests fix the draw.</summary>
    internal System.Random random
    {
        set => m_Random = value;
    }

    public void OnEditorSetup()
    {
        // A list that already has entries is kept, so a hand-made selection survives another
        // setup.
        if (m_DamageCanvasGroup == null || m_DamageCanvasElements.Length > 0)
            return;
        var graphics = m_DamageCanvasGroup.GetComponentsInChildren<Graphic>(true);
        var elements = new List<RectTransform>(graphics.Length);
        foreach (var graphic in graphics)
        {
            // The search can also return a graphic on the group's own object; that one is left out
            // because moving it would move the whole overlay.
            if (graphic.sceneObject != m_DamageCanvasGroup.sceneObject && graphic.rectTransform is { } rect)
                elements.Add(rect);
        }
        m_DamageCanvasElements = elements.ToArray();
    }

    protected override void Start() => SetBloodPositions();

    /// <summary>
    /// Corners run clockwise from the top left, and the rotation in GenerateBloodPattern relies on
    /// that order. The screen size is read only here, so a new resolution needs another call.
    /// </summary>
    public void SetBloodPositions()
    {
        float w = Screen.width, h = Screen.height;
        m_BloodPositions[0] = new Vector3(0f, h, 0f);
        m_BloodPositions[1] = new Vector3(w, h, 0f);
        m_BloodPositions[2] = new Vector3(w, 0f, 0f);
        m_BloodPositions[3] = new Vector3(0f, 0f, 0f);
    }

    public void GenerateBloodPattern()
    {
        // more splatters than corners have nowhere to go
        int n = System.Math.Min(m_DamageCanvasElements.Length, CornerCount);
        m_Remaining.Clear();
        for (int i = 0; i < n; i++)
            m_Remaining.Add(i);
        m_Indices.Clear();
        // Draws without replacement, so no corner is used twice. From 0, 1, 2, 3 a draw at place 2
        // takes corner 2 and leaves 0, 1, 3; place 2 then means corner 3.
        while (m_Remaining.Count > 0)
        {
            int at = m_Random.Next(m_Remaining.Count);
            m_Indices.Add(m_Remaining[at]);
            m_Remaining.RemoveAt(at);
        }
        for (int i = 0; i < n; i++)
        {
            var element = m_DamageCanvasElements[i];
            if (element == null)
                continue;
            int corner = m_Indices[i];
            element.position = m_BloodPositions[corner];
            // A quarter turn clockwise per corner: corner 0 stays as drawn, corner 1 turns by -90
            // degrees, corner 3 by -270.
            element.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, corner * -90f * MathF.PI / 180f);
        }
    }
}
