/*
 * Passes each count from an AmmoEvent on to a serialized response list.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class AmmoListener : ValueEventListener<AmmoEvent, int, AmmoEvent.ValueChangedDelegate>
{
    [Serializable]
    public class AmmoResponse : ResponseList<int>
    {
    }

    [SerializeField]
    protected AmmoResponse m_Response = new();

    public override void OnEventRaised(int value) => m_Response?.Invoke(value);

    /// <summary>
    /// The delegate binds to a virtual method, so a subclass override is what runs.
    /// </summary>
    protected override AmmoEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
