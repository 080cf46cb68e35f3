/*
 * Every slot's channel runs Recount, which uses the number of bots as the index of the phrase to
 * show. Write puts that phrase into the text, and an absent phrase shows as empty. The slots stay
 * registered until destroy, so counting goes on while disabled.
 */
using Engine;
using Engine.UI;
using Fennick.Configs;
using Fennick.Configs.Containers;
using Fennick.Configs.Language;

namespace Fennick.UI.Elements;

/// <summary>Names the lobby's difficulty by how many character slots hold a bot.</summary>
public class DifficultyDisplay : SceneComponent
{
    [SerializeField] private CharacterSelectionStateEventContainer m_SelectionStates;
    [SerializeField] private CharacterSelectionState m_Bot;
    [SerializeField] private Text m_TextField;
    [SerializeField] private PhraseId[] m_Phrases = Array.Empty<PhraseId>();
    [NonSerialized] private PhraseId? m_DifficultyPhrase;

    protected override void Start()
    {
        m_TextField = GetComponent<Text>()!;
        foreach (var slot in m_SelectionStates.data)
            slot?.Register(Recount);
        Recount();
    }

    protected override void OnDestroy()
    {
        if (m_SelectionStates == null)
            return;
        foreach (var slot in m_SelectionStates.data)
            slot?.Unregister(Recount);
        PhraseId.UnassignAndUnregister(ref m_DifficultyPhrase, Write);
    }

    private void Recount()
    {
        // Compared by reference, so only the very m_Bot asset counts; empty slots are skipped.
        int bots = m_SelectionStates.Count(slot => slot != null && ReferenceEquals(slot.value, m_Bot));
        // Two bots pick m_Phrases[2], so 4 slots need 5 phrases, the first for no bots.
        PhraseId.AssignAndRegister(ref m_DifficultyPhrase, m_Phrases[bots], Write, true, true);
    }

    private void Write() => m_TextField.text = m_DifficultyPhrase?.phrase ?? string.Empty;
}
