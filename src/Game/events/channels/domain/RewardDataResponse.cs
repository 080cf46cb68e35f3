/*
 * Closes the generic response list over RewardData as a serializable type.
 */
using Engine;
using Fennick.VarnexData;

namespace SOEvents;

[Serializable]
public class RewardDataResponse : ResponseList<RewardData>
{
}
