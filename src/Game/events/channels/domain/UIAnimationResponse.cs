/*
 * Closes the response list over animation data, where null means none.
 */
using Engine;

namespace Fennick.UI.Elements;

[Serializable]
public class UIAnimationResponse : ResponseList<UIAnimationBaseData?>
{
}
