/*
 * A channel holding a weapon's upgrade container, used as NationEquippedItemEvents' weapon
 * channel.
 */
using Fennick.Configs;

namespace SOEvents;

public class WeaponUpgradeContainerEvent : BaseEvent<WeaponUpgradeContainer>
{
    public void TrasferValue(WeaponUpgradeContainerEvent other) => value = other.value;
}
