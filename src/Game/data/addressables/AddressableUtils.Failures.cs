/*
 * Turns a failed content operation into a numeric code and a readable log entry.
 * ResourceExceptionHandler installs CustomExceptionHandler as the content system's failure hook;
 * it picks a cause and passes it to ResourceExceptionLogger, which sets the shared channel and
 * then writes the log.
 */
using System.Globalization;
using Engine;
using Engine.Content;
using Platform;

namespace Fennick.Utils;

public static partial class AddressableUtils
{
    /// <summary>
    /// Placeholder 5 is the spacer and is used twice, so it is passed last, out of reading order.
    /// </summary>
    private const string ReportFormat = "{0}\nReason: {1} -- Note: {2}\n{5}Handle: {3}\n{5}Full Exception: {4}";

    /// <summary>Classifies a failed operation (first match wins), publishes its code and logs the report.</summary>
    public static void CustomExceptionHandler(ContentHandle handle, Exception error)
    {
        // The key test comes first, so a missing key reports -1 even while offline, where the next
        // test would give 1. Only one level of inner exception is examined. The disk test needs a
        // valid handle before it can ask for the download size.
        if (error is InvalidKeyException || error.InnerException is InvalidKeyException)
            ResourceExceptionLogger("An asset with the provided key was not found",
                "Asset with provided key not found, or attempting load before data was received", handle, error, -1);
        else if (Reachability.current == NetworkReachability.NotReachable)
            ResourceExceptionLogger("It is likely that the internet connection was lost during a download attempt",
                "Check connection, call NoInternetPopup", handle, error, 1);
        else if (handle.IsValid() && Velmora.SystemUtils.GetDiskAvailableSpaceInBytes() < handle.GetDownloadStatus().TotalBytes)
            ResourceExceptionLogger("It is likely that no space on disk was available during the download/load operation",
                "Check disk space, call NoSpacePopup", handle, error, 8);
        else
            ResourceExceptionLogger("Unable to determine the cause of this exception",
                "Refer to the handle and exceptions logged below", handle, error, -1);
    }

    public static void ResourceExceptionLogger(string reason, string note, ContentHandle handle, Exception error, int code)
    {
        // Without a channel the failure is still logged.
        if (s_AdressableExceptionError is { } channel)
            channel.value = code;
        Log.Write(LogLevel.Error, AddressableChannel, string.Format(CultureInfo.InvariantCulture, ReportFormat,
            "AddressableUtils::Encountered a Resource Operation Exception", reason, note, DebugHandle(handle), error.ToString(), s_Spacer));
    }
}
