namespace Fennick.UI.PlayerControl;

/// <summary>The edge arrows toward marked enemies, found and removed by the enemy's competitor id.</summary>
public class MarkIndicatorContainer : DamageIndicatorContainer
{
    public IndicatorData? GetIndicatorById(int id)
    {
        foreach (var data in m_Indicators)
        {
            if (data.m_Id == id)
                return data;
        }
        return null;
    }

    /// <summary>Removes the first arrow of the id and destroys its object; no arrow of the id: nothing.</summary>
    public override void DisableIndicator(int id)
    {
        for (int i = 0; i < m_Indicators.Count; i++)
        {
            if (m_Indicators[i].m_Id != id)
                continue;
            var indicator = m_Indicators[i].m_Indicator;
            m_Indicators.RemoveAt(i);
            if (indicator != null)
                Destroy(indicator.sceneObject);
            return;
        }
    }
}
