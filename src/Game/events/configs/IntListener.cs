/*
 * Sends ints from an IntEvent to serialized responses while enabled; OnEventRaised is public, so
 * other code can trigger the responses directly.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class IntListener : ValueEventListener<IntEvent, int, IntEvent.ValueChangedDelegate>
{
    [Serializable]
    public class IntResponse : ResponseList<int>
    {
    }

    [SerializeField]
    protected IntResponse m_Response = new();

    public override void OnEventRaised(int value) => m_Response?.Invoke(value);

    protected override IntEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
