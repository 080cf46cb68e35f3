using System.Numerics;
using Engine;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>Tells the tutorial whether a live bot is under the crosshair; a false result is written once, on the change.</summary>
public class CompetitorInSight : SceneComponent
{
    [SerializeField] private CompetitorsController? m_CompetitorController;
    [SerializeField] private BoolEvent? m_CompetitorInSight;
    [SerializeField] private Camera? m_Camera;

    protected override void Awake()
    {
        if (m_Camera == null)
            m_Camera = GetComponent<Camera>();
    }

    protected override void Update()
    {
        if (m_CompetitorInSight == null)
            return;
        bool inSight = IsAnyInSight();
        if (inSight || m_CompetitorInSight.value)
            m_CompetitorInSight.value = inSight;
    }

    /// <summary>
    /// Within half the bot's apparent height of the view direction. The engine draws no skinned meshes: a mesh
    /// renderer's bounds give the height, and a bot with none (its model still loading) is skipped.
    /// </summary>
    public bool IsAnyInSight()
    {
        if (m_Camera == null || m_CompetitorController == null)
            return false;
        var cameraTransform = m_Camera.transform;
        return CharacterSight.FirstInSight(m_CompetitorController.m_Competitors, cameraTransform.position,
            Vector3.Normalize(cameraTransform.forward), 1f, skipHidden: true) >= 0;
    }
}
