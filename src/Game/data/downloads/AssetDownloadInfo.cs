using Engine;
using Engine.Content;
using SOEvents;

namespace Fennick.Configs;

/// <summary>One downloadable content pack: its keys, when it may be downloaded, and its state in the current pass.</summary>
public class AssetDownloadInfo : CustomConfigAsset
{
    public enum Requirement
    {
        Level = 0,
        Event = 1,
        Either = 2,
        Both = 3,
    }

    public enum EventRequirement
    {
        Any = 0,
        All = 1,
    }

    public AssetReference[] m_BundleKeys = System.Array.Empty<AssetReference>();
    public int m_BundlePhraseIndex;
    public AssetDownloadHandle m_DownloadHandle;
    public IntVariable? m_LevelRequired;
    public BoolEvent[] m_TriggerEvents = System.Array.Empty<BoolEvent>();
    public Requirement m_Requirement;
    public EventRequirement m_EventRequirement;
    public bool m_Mandatory = true;
    [NonSerialized] public long m_BundleSizeInBytes;
    [NonSerialized] public bool m_CanDownload;
    [NonSerialized] public bool m_Checked;
    [NonSerialized] public bool m_Queued;

    public AssetReference[] bundleKeys => m_BundleKeys;
}

/// <summary>All packs; list order is the order of automatic downloads.</summary>
public class AssetDownloadInfoContainer : Containers.GenericContainer<AssetDownloadInfo> { }

/// <summary>An asset type without data.</summary>
public class BundleKey : ConfigAsset { }
