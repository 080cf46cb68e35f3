/*
 * Picks the enemy the scope points at and copies that record into the panel's bars, name, portrait
 * and rank. OnScopeTriggered opens and closes the gate that Update checks first; Update then calls
 * FindTarget on alternate frames and hands the winner's health data to SetData. FindTarget only
 * reads the camera and the competitor list, so it leaves the panel alone. The id of the last enemy
 * shown is kept between searches and decides whether the bars animate or jump.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Fennick.UI.Elements;
using Fennick.UI.PlayerControl;

namespace Fennick;

/// <summary>
/// The scope's enemy panel: while the scope is up, shows the health, armour, name, portrait and rank of the enemy
/// nearest the scope's axis.
/// </summary>
public partial class EnemyDamageController : SceneComponent
{
    public CompetitorsController m_CompetitorController;
    public SceneObject m_ProgressBarsContainer;
    public Text m_PlayerNameContainer;
    public Image m_PlayerPortrait;
    public ProgressBarAnimator m_HealthBar;
    public ProgressBarAnimator m_BodyBar;
    public ProgressBarAnimator m_HelmetBar;
    public SpriteContainerIndexDisplay m_PlayerRank;
    public SceneObject m_RevengeIcon;

    private Camera? m_Camera;
    private int m_PreviousFoundPlayerId;
    private bool m_InScope;
    /// <summary>
    /// Flips on each Update that gets past the scope check: false skips this frame, true searches.
    /// It stands still while the scope is down.
    /// </summary>
    private bool m_Lock;

    internal int previousFoundPlayerId => m_PreviousFoundPlayerId;

    protected override void Start()
    {
        m_Camera = GetComponent<Camera>();
        // player names come from other players: never read as markup
        if (m_PlayerNameContainer != null)
            m_PlayerNameContainer.supportRichText = false;
    }

    public void OnScopeTriggered(bool value)
    {
        m_InScope = value;
        // Update returns early once the scope is down, so the panel has to be hidden here or it
        // would stay on screen. Raising the scope does not show it; the next search that finds an
        // enemy does.
        if (!value && m_ProgressBarsContainer != null)
            m_ProgressBarsContainer.SetActive(false);
    }

    protected override void Update()
    {
        if (!m_InScope || m_Camera == null || m_CompetitorController == null)
            return;
        // the search runs every second frame
        bool skip = !m_Lock;
        m_Lock = !m_Lock;
        if (skip)
            return;

        CompetitorData? winner = FindTarget();
        if (winner != null)
        {
            // The bars animate only when the same enemy was also the last one shown, so a change
            // of target does not slide from one enemy's health to another's. The id must therefore
            // be stored after this call.
            SetData(winner.m_HealthData, winner.m_Id == m_PreviousFoundPlayerId);
            if (m_PlayerNameContainer != null)
                m_PlayerNameContainer.text = winner.m_Name ?? string.Empty;
            if (m_PlayerPortrait != null)
                m_PlayerPortrait.sprite = winner.m_Portrait;
            m_PlayerRank?.SetIndex(winner.m_Level);
            m_PreviousFoundPlayerId = winner.m_Id;
            m_RevengeIcon?.SetActive(winner.m_Revenge);
        }
        // Without a winner only the container is hidden; the old name, portrait and stored id
        // remain until another enemy is found.
        m_ProgressBarsContainer?.SetActive(winner != null);
    }

    /// <summary>The enemy nearest the scope's axis inside its own angular size; the earlier record wins a tie.</summary>
    public CompetitorData? FindTarget()
    {
        if (m_Camera == null || m_CompetitorController == null)
            return null;
        var cameraTransform = m_Camera.transform;
        Vector3 forward = Vector3.Normalize(cameraTransform.forward);
        Vector3 cameraPosition = cameraTransform.position;
        CompetitorData? winner = null;
        // Starts above any real angle, so the first enemy inside its own limit becomes the winner.
        float best = float.MaxValue;
        var competitors = m_CompetitorController.GetAllCompetitors();
        for (int i = 0; i < competitors.Count; i++)
        {
            var record = competitors[i];
            if (record.m_Object == null || record.m_Hidden || !record.m_Object.activeInHierarchy
                || m_CompetitorController.IsCompetitorFriendly(record) || record.m_HealthData.m_CurrentHealth <= 0)
                continue;
            if (!CharacterSight.AngleToMiddle(record.m_Object, cameraPosition, forward, out float angle, out float h, out float distance))
                continue;
            // Half the angle whose tangent is h / distance, in radians, so the tolerance shrinks
            // with range: h 2 at distance 20 gives about 0.05, at distance 40 about 0.025.
            float limit = MathF.Atan(h / distance) * 0.5f;
            if (angle < limit && angle < best)
            {
                best = angle;
                winner = record;
            }
        }
        return winner;
    }

    public void SetData(HealthData data, bool animate)
    {
        SetBar(m_HealthBar, data.m_MaxHealth, data.m_CurrentHealth, animate);
        SetBar(m_BodyBar, data.m_MaxBodyArmor, data.m_CurrentBodyArmor, animate);
        SetBar(m_HelmetBar, data.m_MaxHelmetArmor, data.m_CurrentHelmetArmor, animate);
    }

    private static void SetBar(ProgressBarAnimator bar, int max, int current, bool animate)
    {
        if (bar == null)
            return;
        // The maximum goes in first, so SetValue already runs with this enemy's maximum in place.
        bar.maxValue = max;
        bar.SetValue(current, animate);
    }
}
