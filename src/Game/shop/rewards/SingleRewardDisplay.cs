using Engine;
using Engine.UI;
using SOEvents.UI;

namespace Fennick.UI.MainMenu;

/// <summary>A list entry of one reward: an icon and a count text, the text through an optional format component.</summary>
public class SingleRewardDisplay : SceneComponent
{
    public Text? m_Count;
    public Image? m_Icon;

    [NonSerialized]
    private BaseFormat? m_Format;

    protected override void Awake() => m_Format = GetComponentInChildren<BaseFormat>(true);

    public void SetRewardDisplay(string text, Sprite? sprite)
    {
        if (m_Icon is not null)
            m_Icon.sprite = sprite;
        if (m_Count is not null)
            m_Count.text = Fennick.Game.Utils.Common.FormatString(m_Format, text);
    }
}
