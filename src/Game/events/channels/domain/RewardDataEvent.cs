/*
 * A channel holding the current RewardData; reassigning the same value raises again.
 */
using Fennick.VarnexData;

namespace SOEvents;

public class RewardDataEvent : BaseEvent<RewardData>
{
}
