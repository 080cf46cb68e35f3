/*
 * Closes the generic response list over RewardDisplayData as a serializable type.
 */
using Engine;
using Fennick.UI.MainMenu;

namespace SOEvents;

[Serializable]
public class RewardDisplayDataResponse : ResponseList<RewardDisplayData>
{
}
