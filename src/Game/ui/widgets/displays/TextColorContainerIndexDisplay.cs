/*
 * Colours a text by the index channel that the base class follows while enabled.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.Elements;

public class TextColorContainerIndexDisplay : IndexChannelDisplay
{
    [SerializeField] private IntEvent m_IndexEvent;
    [SerializeField] private ColorContainer m_Colors;
    [SerializeField] private Text m_Text;

    protected override IntEvent? indexChannel => m_IndexEvent;

    /// <summary>
    /// Awake precedes the first OnEnable, which applies an index at once and needs m_Text.
    /// </summary>
    protected override void Awake() => m_Text ??= GetComponent<Text>()!;

    public override void SetIndex(int index) => m_Text.color = m_Colors[index];
}
