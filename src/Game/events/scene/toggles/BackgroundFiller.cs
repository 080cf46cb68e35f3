/*
 * Covers the part of m_TargetToFitIn that m_ObjectToFit leaves free. Resize runs at Start and on
 * each m_Resize raise, subtracts one world rectangle from the other and lays one pooled object
 * over each remaining piece.
 */
using Engine;
using SOEvents;

namespace Fennick.Utils;

/// <summary>Fills the space of a rectangle around another with pooled background pieces.</summary>
public class BackgroundFiller : SceneComponent
{
    public RectTransform m_TargetToFitIn;
    public RectTransform m_ObjectToFit;
    public SOEvent? m_Resize;
    [NonSerialized] private SceneObjectPool? m_Pool;

    [NonSerialized] private Action? m_OnResize;

    private Action OnResize => m_OnResize ??= Resize;

    protected override void Awake()
    {
        m_Pool = GetComponent<SceneObjectPool>();
        m_Resize?.Register(OnResize);
    }

    protected override void Start() => Resize();

    protected override void OnDestroy() => m_Resize?.Unregister(OnResize);

    public void Resize()
    {
        if (m_Pool is null)
        {
            Log.Error($"BackgroundFiller::Resize {sceneObject.name} has no pool");
            return;
        }
        // Gives back the pieces of the previous layout before new ones are reserved.
        m_Pool.FreeAll();
        var pieces = Rectangle.RectSubtract(WorldRect(m_TargetToFitIn), WorldRect(m_ObjectToFit));
        var objects = m_Pool.ReserveObjects(pieces.Count);
        for (int i = 0; i < pieces.Count; i++)
            Rectangle.ApplyRectToTransform(pieces[i], (RectTransform)objects[i].transform);
    }

    private static Rect WorldRect(RectTransform t)
    {
        var corners = new System.Numerics.Vector3[4];
        t.GetWorldCorners(corners);
        // Uses two opposite corners, so it assumes an unrotated rectangle: (1, 2) and (5, 4) give
        // position (1, 2), width 4 and height 2.
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }
}
