using System.Numerics;
using Engine;
using Fennick.Configs;
using Fennick.UI.PlayerControl;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>
/// Marks a tutorial bot held in the binocular view long enough: the progress grows at a speed set by the field of
/// view while the same bot stays in sight, and resets when the view moves to another or the binoculars come down.
/// </summary>
public class EnemySpotting : SceneComponent
{
    [SerializeField] private CompetitorsController? m_CompetitorController;
    [SerializeField] private MarksHandler? m_MarksHandler;
    [SerializeField] private BoolEvent? m_InBinoculars;
    [SerializeField] private IntEvent? m_Target;
    [SerializeField] private FloatEvent? m_CurrentFov;
    [SerializeField] private CurveVariable? m_MarkSpeedCurve;
    [SerializeField] private float m_MarkingDuration = 5f;
    [SerializeField] private float m_MarkingRange = 1f;
    [SerializeField] private Camera? m_Camera;

    [NonSerialized] private float m_ElapsedTime;
    [NonSerialized] private CompetitorData? m_CurrentCompetitor;
    [NonSerialized] private float m_MarkSpeed = 1f;
    [NonSerialized] private Action? m_OnFov;
    [NonSerialized] private Action<MarkController>? m_HideUnfinished;

    public float elapsedTime => m_ElapsedTime;

    public float markSpeed => m_MarkSpeed;

    public CompetitorData? currentCompetitor => m_CurrentCompetitor;

    protected override void Awake()
    {
        if (m_Camera == null)
            m_Camera = GetComponent<Camera>();
        m_HideUnfinished = HideUnfinished;
        m_CurrentFov?.Register(m_OnFov ??= RecalculateSpeed);
        RecalculateSpeed();
    }

    protected override void OnDestroy()
    {
        if (m_OnFov != null)
            m_CurrentFov?.Unregister(m_OnFov);
    }

    public void RecalculateSpeed()
    {
        var curve = m_MarkSpeedCurve?.m_Value;
        m_MarkSpeed = curve != null && m_CurrentFov != null ? curve.Evaluate(m_CurrentFov.value) : 1f;
    }

    protected override void Update()
    {
        if (m_InBinoculars == null || !m_InBinoculars.value || m_Camera == null || m_CompetitorController == null)
        {
            m_ElapsedTime = 0f;
            m_MarksHandler?.Foreach(m_HideUnfinished!);
            return;
        }
        GetCompetitorInSight(out var competitor, out int id);
        if (competitor == null || competitor != m_CurrentCompetitor || (m_Target != null && m_Target.value == id)
            || (m_MarksHandler != null && m_MarksHandler.IsMarkCompleted(id)))
        {
            // a bot the view left keeps no half-filled mark
            if (m_CurrentCompetitor != null && competitor != m_CurrentCompetitor)
                m_MarksHandler?.DisableProgress(m_CurrentCompetitor.m_Id);
            m_ElapsedTime = 0f;
            m_CurrentCompetitor = competitor;
            return;
        }
        m_ElapsedTime += Engine.Time.deltaTime * m_MarkSpeed;
        if (m_MarkingDuration <= m_ElapsedTime)
        {
            if (m_Target != null)
                m_Target.value = id;
            m_MarksHandler?.ShowMark(id);
        }
        else
        {
            m_MarksHandler?.SetMarkProgress(id, m_ElapsedTime / m_MarkingDuration);
        }
    }

    private static void HideUnfinished(MarkController mark)
    {
        if (!mark.completed && mark.sceneObject.activeSelf)
            mark.Dissapear();
    }

    /// <summary>
    /// The first live bot whose middle lies within half its apparent height (scaled by the marking range) of the view
    /// direction. The engine draws no skinned meshes: a bot's first mesh renderer gives its height, and a bot with none
    /// (its model still loading) is skipped.
    /// </summary>
    internal void GetCompetitorInSight(out CompetitorData? competitor, out int id)
    {
        competitor = null;
        id = -1;
        if (m_Camera == null || m_CompetitorController == null)
            return;
        var cameraTransform = m_Camera.transform;
        var records = m_CompetitorController.m_Competitors;
        int index = CharacterSight.FirstInSight(records, cameraTransform.position, Vector3.Normalize(cameraTransform.forward),
            m_MarkingRange, skipHidden: false);
        if (index < 0)
            return;
        competitor = records[index];
        id = competitor.m_Object!.GetComponent<TutorialPlayerId>()?.id ?? competitor.m_Id;
    }
}
