/*
 * A channel holding the current Weapon; TrasferValue shares the other's reference and raises.
 */
using Fennick.Configs;

namespace SOEvents;

public class WeaponEvent : BaseEvent<Weapon>
{
    public void TrasferValue(WeaponEvent other) => value = other.value;
}
