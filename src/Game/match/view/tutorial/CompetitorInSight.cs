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
        Vector3 forward = Vector3.Normalize(cameraTransform.forward);
        Vector3 eye = cameraTransform.position;
        var records = m_CompetitorController.m_Competitors;
        for (int i = 0; i < records.Count; i++)
        {
            var record = records[i];
            if (record.m_Object == null || !record.m_Object.activeInHierarchy || record.m_HealthData.m_CurrentHealth <= 0 || record.m_Hidden)
                continue;
            if (CharacterSight.AngleToMiddle(record.m_Object, eye, forward, out float angle, out float h, out float distance)
                && angle < MathF.Atan(h / distance) / 2f)
                return true;
        }
        return false;
    }
}
