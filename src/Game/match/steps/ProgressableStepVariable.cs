using Engine;
using static Fennick.GameRoom.Utils;

namespace Fennick.Configs.DataTypes.Variables;

/// <summary>Where the first-person camera stands in a step ring; written by the camera, read by the match client.</summary>
public class ProgressableStepVariable : ConfigAsset
{
    public ProgressableStep m_ProgressableStep;
}
