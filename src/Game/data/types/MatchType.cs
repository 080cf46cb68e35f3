/*
 * Gives an EMatchType value an asset identity, by which MatchTypeContainer finds its entry.
 */
namespace Fennick.Configs;

public class MatchType : CustomConfigAsset
{
    /// <summary>Count means none.</summary>
    public EMatchType m_MatchType = EMatchType.Count;
}
