using Fennick.Consumable;

namespace SOEvents;

/// <summary>A channel naming one consumable entry: the selected row, the one the equip button acts on.</summary>
public class ConsumableDataEvent : BaseEvent<ConsumableData?>
{
}
