using Engine;
using Engine.UI;

namespace SOEvents.UI;

/// <summary>Shows the channel's sprite on the image of its scene object.</summary>
public class SpriteEventDisplay : BaseListener<SpriteEvent>
{
    [SerializeField] protected Image m_Image;

    public override void Initialize()
    {
        base.Initialize();
        m_Image = GetComponent<Image>()!;
    }

    protected override void OnRaise() => m_Image.sprite = m_Event.value;
}
