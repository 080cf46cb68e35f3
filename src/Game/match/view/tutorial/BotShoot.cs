using Engine;
using Fennick.Particles;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>A bot's shot at the player: sound, muzzle flash, the shoot animation and, while hitting is allowed, the player-hit channel set to where the bot stands.</summary>
public class BotShoot : SoundAction, IBotAnimated
{
    [SerializeField] private BoolEvent? m_AlowHitting;
    [SerializeField] private Vector3Event? m_PlayerHit;
    [SerializeField] private Muzzle? m_Muzzle;
    [SerializeField] private List<Animator> m_Animators = new();

    public void AddAnimators(IReadOnlyList<Animator> animators) => BotAnimators.Add(m_Animators, animators);

    protected override void OnEnable()
    {
        base.OnEnable();
        BotAnimators.SetAlive(m_Animators);
    }

    public override bool CanExecute() => BotAnimators.IsAlive(m_Animators);

    public override void Execute()
    {
        base.Execute();
        if (m_Muzzle != null)
            m_Muzzle.Play();
        BotAnimators.Shoot(m_Animators);
        if (m_AlowHitting != null && m_AlowHitting.value && m_PlayerHit != null)
            m_PlayerHit.value = transform.position;
    }
}
