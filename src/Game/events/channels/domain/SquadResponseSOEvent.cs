/*
 * A channel holding the latest SquadResponse for callbacks to read when raised.
 */
using Fennick.VarnexData;

namespace SOEvents;

public class SquadResponseSOEvent : BaseEvent<SquadResponse>
{
}
