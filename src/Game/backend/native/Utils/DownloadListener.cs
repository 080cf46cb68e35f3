/*
 * Receives a file's download progress in bytes, its completion, or its failure with a
 * DownloadError.
 */
using Varnex.Context;

namespace Varnex.Utils;

/// <summary>Download reports of downloadable-content files.</summary>
public interface DownloadListener
{
    void OnFail(DLCFile file, DownloadError error);

    void OnProgress(DLCFile file, ulong currentBytes, ulong totalBytes);

    void OnFinish(DLCFile file);
}
