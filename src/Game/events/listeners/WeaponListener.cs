/*
 * Passes the Weapon held by its event to the response on OnRaise, using a nested class that closes
 * ResponseList over Weapon.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents.UI;

public class WeaponListener : BaseListener<WeaponEvent>
{
    [Serializable]
    public class WeaponResponse : ResponseList<Weapon>
    {
    }

    [SerializeField]
    protected WeaponResponse m_Response = new();

    public override string TAG => "WeaponListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
