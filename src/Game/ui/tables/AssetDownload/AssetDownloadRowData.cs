using Engine.Content;
using Fennick.Events;

namespace Fennick.Table.AssetDownload;

/// <summary>One downloadable content pack; its name phrase index is its identity.</summary>
[Serializable]
public class AssetDownloadRowData : RowData
{
    public IntEvent phrase { get; private set; } = null!;
    public AssetReference[]? keys { get; set; }
    public LongEvent sizeBytes { get; private set; } = null!;
    public BoolEvent queued { get; private set; } = null!;
    public IAssetDownloadState? downloadHandle { get; set; }

    public AssetDownloadRowData()
    {
        Initialize();
    }

    public AssetDownloadRowData(int id) : base(id)
    {
        Initialize();
    }

    /// <summary>A row without id holding the values of <paramref name="data"/> in observables of its own.</summary>
    public AssetDownloadRowData(AssetDownloadRowData data)
    {
        Initialize();
        phrase.value = data.phrase.value;
        sizeBytes.value = data.sizeBytes.value;
        queued.value = data.queued.value;
        m_Order.value = data.m_Order.value;
        keys = data.keys;
        downloadHandle = data.downloadHandle;
    }

    private void Initialize()
    {
        phrase = new IntEvent();
        queued = new BoolEvent();
        sizeBytes = new LongEvent();
    }

    public override void Unregister()
    {
        base.Unregister();
        phrase.Clear();
        queued.Clear();
        sizeBytes.Clear();
    }
}
