using Engine;

namespace Fennick.Game.Utils;

/// <summary>Deactivates at once; activates after a delay of game time, restarted by every raise toward active.</summary>
public class GODelayedEnabler : GOEnabler
{
    [SerializeField] protected float m_DelayDuration;
    protected float m_DelayProgress;

    public override void OnRaise()
    {
        if (m_Event == null)
            return;
        if (!targetState)
            base.OnRaise();
        else
            m_DelayProgress = 0f;
    }

    protected override void Update()
    {
        if (m_DelayProgress >= m_DelayDuration)
            return;
        m_DelayProgress += Time.deltaTime;
        if (m_DelayProgress >= m_DelayDuration)
            base.OnRaise();
    }
}
