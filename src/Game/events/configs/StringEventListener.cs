/*
 * Forwards strings from a StringEvent to serialized responses while enabled; a repeated string is
 * passed on again, because the channel does not compare values.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class StringEventListener : ValueEventListener<StringEvent, string, StringEvent.ValueChangedDelegate>
{
    [Serializable]
    public class StringResponse : ResponseList<string>
    {
    }

    [SerializeField]
    protected StringResponse m_Response = new();

    public override void OnEventRaised(string value) => m_Response?.Invoke(value);

    protected override StringEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
