/*
 * Keeps a list of arrows keyed by world position. ShowIndicator looks the position up with
 * GetIndex, then either has CreateIndicator build an arrow or restarts the recorded one. Arrows
 * that fade out or are switched off stay in the list as inactive objects, ready for reuse; only
 * ClearIndicators destroys them and forgets their records.
 */
using System.Numerics;
using Engine;

namespace Fennick.UI.PlayerControl;

/// <summary>
/// The arrows toward attackers: one per distinct world position, made once and reused when the position is reported
/// again, so a match makes as many arrows as it has distinct attacker positions.
/// </summary>
public class DamageIndicatorContainer : SceneComponent, IIndicatorContainer
{
    /// <summary>
    /// Compared with a squared distance, so positions closer than about 0.00001 units count as the
    /// same place.
    /// </summary>
    public const float PositionTolerance = 1e-10f;

    [Serializable]
    public class IndicatorData
    {
        public Vector3 m_Pos;
        public DamageIndicator m_Indicator;
        public int m_Id = -1;
    }

    [SerializeField] protected Camera m_Camera;
    [SerializeField] protected SceneObject m_IndicatorTemplate;
    [SerializeField] protected RectTransform m_Container;

    protected readonly List<IndicatorData> m_Indicators = new();

    public IReadOnlyList<IndicatorData> indicators => m_Indicators;

    public void ShowIndicator(Vector3 position, float lifeTime, int id)
    {
        int index = GetIndex(position);
        if (index < 0)
        {
            var indicator = CreateIndicator(position, lifeTime);
            // A failed creation leaves no record, so the next report from this position tries
            // again.
            if (indicator != null)
                m_Indicators.Add(new IndicatorData { m_Pos = position, m_Indicator = indicator, m_Id = id });
            return;
        }
        var shown = m_Indicators[index].m_Indicator;
        shown.AssignLifeTime(lifeTime);
        shown.OnUpdate();
        // An arrow still on only needs its fade set back to full. One that is off is switched on
        // instead, and its OnEnable does the same reset and also recomputes angle and place.
        if (shown.sceneObject.activeSelf)
            shown.Reset();
        else
            shown.sceneObject.SetActive(true);
    }

    public int GetIndex(Vector3 position)
    {
        for (int i = 0; i < m_Indicators.Count; i++)
        {
            if (Vector3.DistanceSquared(m_Indicators[i].m_Pos, position) < PositionTolerance)
                return i;
        }
        return -1;
    }

    public DamageIndicator? CreateIndicator(Vector3 position, float lifeTime)
    {
        if (m_IndicatorTemplate == null)
        {
            Engine.Log.Error($"{nameof(DamageIndicatorContainer)}::{nameof(CreateIndicator)} no arrow template on {sceneObject.name}", this);
            return null;
        }
        var copy = Instantiate(m_IndicatorTemplate, m_Container != null ? m_Container : transform);
        copy.SetActive(true);
        var indicator = copy.GetComponent<DamageIndicator>();
        if (indicator == null)
        {
            Engine.Log.Error($"{nameof(DamageIndicatorContainer)}::{nameof(CreateIndicator)} the arrow template has no {nameof(DamageIndicator)}", this);
            // The copy is already in the scene at this point, so it is removed rather than left
            // behind without a record.
            Destroy(copy);
            return null;
        }
        indicator.AssignLifeTime(lifeTime);
        indicator.OnUpdate();
        // Supplies the camera, target and ring centre and then places the arrow. Until this has
        // run, the arrow's OnUpdate returns at once, so no lifetime is used up before it is
        // placed.
        indicator.Initialise(m_Camera, position);
        return indicator;
    }

    /// <summary>Switches every arrow off; the records stay for a later report at the same place.</summary>
    public void Reset()
    {
        foreach (var data in m_Indicators)
            data.m_Indicator.sceneObject.SetActive(false);
    }

    public virtual void DisableIndicator(int id)
    {
        // Runs through the whole list without stopping at a match, since one id may have been
        // recorded at several positions.
        foreach (var data in m_Indicators)
        {
            if (data.m_Id == id)
                data.m_Indicator.sceneObject.SetActive(false);
        }
    }

    public void ClearIndicators()
    {
        foreach (var data in m_Indicators)
            Destroy(data.m_Indicator.sceneObject);
        // The records must go together with the objects, or GetIndex would lead ShowIndicator to a
        // destroyed arrow.
        m_Indicators.Clear();
    }
}
