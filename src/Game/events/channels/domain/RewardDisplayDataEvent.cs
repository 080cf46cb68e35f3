/*
 * A channel holding the current RewardDisplayData, stored before its callbacks run.
 */
using Fennick.UI.MainMenu;

namespace SOEvents;

public class RewardDisplayDataEvent : BaseEvent<RewardDisplayData>
{
}
