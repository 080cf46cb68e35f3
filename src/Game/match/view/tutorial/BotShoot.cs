using Engine;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>A bot's shot at the player: the player-hit channel is set to where the bot stands.</summary>
public class BotShoot : BotShotAction
{
    [SerializeField] private Vector3Event? m_PlayerHit;

    protected override void Hit()
    {
        if (m_PlayerHit != null)
            m_PlayerHit.value = transform.position;
    }
}
