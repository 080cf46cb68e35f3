namespace Fennick.Table.AssetDownload;

/// <summary>What the download rows read of a pack's download handle.</summary>
public interface IAssetDownloadState
{
    /// <summary>The download was started and its operation is done.</summary>
    bool downloadDone { get; }
}
