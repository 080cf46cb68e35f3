using Engine;
using Fennick.Particles;
using SOEvents;

namespace Fennick.Tutorial;

/// <summary>A bot's shot: sound, muzzle flash and the shoot animation, and its hit while hitting is allowed.</summary>
public abstract class BotShotAction : BotAnimatedAction
{
    private const string k_Shoot = "Shoot";

    [SerializeField] private BoolEvent? m_AlowHitting;
    [SerializeField] private Muzzle? m_Muzzle;

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAlive();
    }

    public override void Execute()
    {
        base.Execute();
        if (m_Muzzle != null)
            m_Muzzle.Play();
        var list = animators;
        for (int i = 0; i < list.Count; i++)
            list[i]?.SetTrigger(k_Shoot);
        if (m_AlowHitting != null && m_AlowHitting.value)
            Hit();
    }

    protected abstract void Hit();
}
