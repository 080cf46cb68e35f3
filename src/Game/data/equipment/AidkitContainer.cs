using Engine;
using SOEvents;

namespace Fennick.Configs;

/// <summary>The aid-kit kinds: amounts, stats and ids, the three indexed alike.</summary>
public class AidkitContainer : ConfigAsset
{
    public CountContainer m_AidKitAmmounts;
    public AidKit[] m_AidKitStats = Array.Empty<AidKit>();
    public StringEvent[] m_AidKitIds = Array.Empty<StringEvent>();
}
