/*
 * Gives an EModeType value an asset identity, by which MatchModeContainer finds its entry.
 */
namespace Fennick.Configs;

public class ModeType : CustomConfigAsset
{
    /// <summary>Count means none.</summary>
    public EModeType m_ModeType = EModeType.Count;
}
