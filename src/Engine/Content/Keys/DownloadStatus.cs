namespace Engine.Content;

/// <summary>Bytes an operation (with its dependencies) has to download and has downloaded so far.</summary>
public readonly record struct DownloadStatus(long TotalBytes, long DownloadedBytes, bool IsDone)
{
    /// <summary>The fraction done, 0..1; 1 when nothing has to be downloaded and the operation is done.</summary>
    public float Percent => TotalBytes > 0 ? (float)DownloadedBytes / TotalBytes : IsDone ? 1f : 0f;
}
