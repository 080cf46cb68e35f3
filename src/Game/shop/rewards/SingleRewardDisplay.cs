using Engine;
using Engine.UI;
using Fennick.UI.Elements;

namespace Fennick.UI.MainMenu;

/// <summary>A list entry of one reward: an icon and a count text, the text through an optional format component.</summary>
public class SingleRewardDisplay : SceneComponent
{
    public Text? m_Count;
    public Image? m_Icon;

    [NonSerialized]
    private ITextFormatSource? m_Format;

    protected override void Awake() => m_Format = GetComponentInChildren<ITextFormatSource>(true);

    public void SetRewardDisplay(string text, Sprite? sprite)
    {
        if (m_Icon is not null)
            m_Icon.sprite = sprite;
        if (m_Count is not null)
            m_Count.text = m_Format is null ? text : string.Format(m_Format.GetFormat(), text);
    }
}
