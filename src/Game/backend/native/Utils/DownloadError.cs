/*
 * Names the reasons a download can fail, given to DownloadListener.OnFail.
 */
namespace Varnex.Utils;

public enum DownloadError
{
    NotEnoughSpace = 0,
    NoInternetConnection = 1,
    Timeout = 2,
    CannotConnect = 3,
    UnresolvedHost = 4,
    Unknown = 5,
}
