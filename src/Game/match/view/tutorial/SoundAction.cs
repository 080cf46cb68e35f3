using Engine;

namespace Fennick.Tutorial;

/// <summary>A bot's sound of one kind, played on the character's audio players after each delay.</summary>
public class SoundAction : ActionWithRandomDelay
{
    [SerializeField] private CompetitorAudioPlayers.EAudioType m_SoundType;

    [NonSerialized] private CompetitorAudioPlayers? m_AudioPlayers;

    public CompetitorAudioPlayers.EAudioType soundType => m_SoundType;

    public override void Initialize() => m_AudioPlayers = GetComponentInChildren<CompetitorAudioPlayers>(true);

    public override bool CanExecute() => true;

    public override void Execute()
    {
        // the bot's model, which carries the players, loads after the bot is made
        m_AudioPlayers ??= GetComponentInChildren<CompetitorAudioPlayers>(true);
        m_AudioPlayers?.PlaySound(m_SoundType);
    }
}
