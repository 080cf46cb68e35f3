using Engine;

namespace Fennick.Tutorial;

/// <summary>The animators a bot's action drives; its model hands them over once it has loaded.</summary>
public interface IBotAnimated
{
    void AddAnimators(IReadOnlyList<Animator> animators);
}

/// <summary>A bot's timed action that plays on its animators, only while the first of them says the bot is alive.</summary>
public abstract class BotAnimatedAction : SoundAction, IBotAnimated
{
    private const string k_Alive = "Alive";

    [SerializeField] private List<Animator> m_Animators = new();

    protected List<Animator> animators => m_Animators;

    public void AddAnimators(IReadOnlyList<Animator> added)
    {
        for (int i = 0; i < added.Count; i++)
        {
            if (added[i] != null && !m_Animators.Contains(added[i]))
                m_Animators.Add(added[i]);
        }
    }

    /// <summary>A bot without animators never acts.</summary>
    public override bool CanExecute() => m_Animators.Count > 0 && m_Animators[0] != null && m_Animators[0].GetBool(k_Alive);

    protected void SetAlive()
    {
        for (int i = 0; i < m_Animators.Count; i++)
            m_Animators[i]?.SetBool(k_Alive, true);
    }
}
