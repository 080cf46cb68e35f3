using Engine;
using Fennick.Particles;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>A bot's scope glint with its sound, placed as the player sees it.</summary>
public class BotGlint : BotAnimatedAction
{
    [SerializeField] private Vector3Event? m_PlayerPosition;
    [SerializeField] private Glint? m_Glint;

    public override void Execute()
    {
        base.Execute();
        if (m_Glint == null)
            return;
        if (m_PlayerPosition != null)
            m_Glint.Play(m_PlayerPosition.value);
        else
            m_Glint.Play();
    }
}
