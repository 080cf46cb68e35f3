/*
 * Closes the generic response list over CustomConfigAsset as a serializable type.
 */
using Engine;
using Fennick.Configs;

namespace SOEvents;

[Serializable]
public class CustomConfigAssetResponse : ResponseList<CustomConfigAsset>
{
}
