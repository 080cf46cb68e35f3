/*
 * Forwards a Sprite from its channel to serialized responses while enabled; OnEventRaised does not
 * filter null, so responses must accept a cleared sprite.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class SpriteListener : ValueEventListener<SpriteEvent, Sprite, SpriteEvent.ValueChangedDelegate>
{
    [Serializable]
    public class SpriteResponse : ResponseList<Sprite>
    {
    }

    [SerializeField]
    protected SpriteResponse m_Response = new();

    public override void OnEventRaised(Sprite value) => m_Response?.Invoke(value);

    protected override SpriteEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
