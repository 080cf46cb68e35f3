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

    // a display placed without its image reference shows on its own object's image
    protected override void OnRaise()
    {
        if ((m_Image ??= GetComponent<Image>()!) is { } image)
            image.sprite = m_Event.value;
    }
}
