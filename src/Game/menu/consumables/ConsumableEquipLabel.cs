/*
 * Turns an index channel into the phrase of a localized text, through the m_Phrases table. It
 * listens only while enabled, so OnEnable also calls Show to catch up with the present index.
 */
using Engine;
using Fennick.Game.UI;
using SOEvents;

namespace Fennick.Consumable;

/// <summary>Shows the equip button's wording by the equip phrase index (0 take off, 1 equip).</summary>
public class ConsumableEquipLabel : SceneComponent
{
    [SerializeField] private IntEvent m_Index;
    [SerializeField] private LocalizedText m_Text;
    [SerializeField] private int[] m_Phrases = Array.Empty<int>();

    [NonSerialized] private Action? m_OnIndex;

    private Action onIndex => m_OnIndex ??= Show;

    protected override void OnEnable()
    {
        m_Index?.Register(onIndex);
        Show();
    }

    protected override void OnDisable() => m_Index?.Unregister(onIndex);

    private void Show()
    {
        int index = m_Index?.value ?? 0;
        // An index outside the table, such as 2 with two phrases, leaves the wording as it is.
        if (m_Text == null || index < 0 || index >= m_Phrases.Length)
            return;
        m_Text.m_PhraseID = m_Phrases[index];
        m_Text.Refresh();
    }
}
