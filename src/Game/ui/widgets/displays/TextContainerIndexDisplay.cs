/*
 * Shows the container's text at the index the base class reads from the channel.
 */
using Engine;
using Engine.UI;
using Fennick.Configs.Containers;
using SOEvents;

namespace Fennick.UI.Elements;

public class TextContainerIndexDisplay : IndexChannelDisplay
{
    [SerializeField] private IntEvent m_Index;
    [SerializeField] private StringContainer m_Texts;
    [SerializeField] private Text m_Text;

    protected override IntEvent? indexChannel => m_Index;

    /// <summary>
    /// Fills an empty field before the first OnEnable, whose immediate SetIndex writes to it.
    /// </summary>
    protected override void Awake() => m_Text ??= GetComponent<Text>()!;

    public override void SetIndex(int index) => m_Text.text = m_Texts[index];
}
