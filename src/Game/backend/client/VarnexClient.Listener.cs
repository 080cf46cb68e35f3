/*
 * Receives the library's callbacks and moves what touches game state to the main thread.
 * OnDataUpdate posts each document to ApplyDocument, and OnPlayerIdentifierStateChange, registered
 * by ConnectVarnex, posts the raise of the analytics channel. OnStart keeps the request sender and
 * installs the event logger with it; the remaining callbacks only write a log line.
 */
using System.Globalization;
using Fennick.Utils;
using Fennick.VarnexData;
using Varnex.Context;
using Varnex.Utils;

namespace Fennick.Backend;

public partial class VarnexClient
{
    /// <summary>
    /// One instance for the client's life, because FinishQuit passes the same object to Uninstall
    /// that OnStart installed.
    /// </summary>
    private readonly EventLogger m_EventLogger = new();

    /// <summary>Pump thread: the document goes to the main thread, where the document step applies it.</summary>
    public void OnDataUpdate(PlayerDocument data, bool sessionChanged)
    {
        try
        {
            Async.SendToMainThread(() => ApplyDocument(data, sessionChanged));
        }
        catch (Exception e)
        {
            LogError($"{nameof(VarnexClient)}::{nameof(OnDataUpdate)} {e.Message}");
        }
    }

    public void OnActiveAnotherPlayer() => LogLine("Varnex::OnActiveAnotherPlayer()");

    public void OnStart(RequestSender requestSender)
    {
        this.requestSender = requestSender;
        EventLogger.Install(m_EventLogger, requestSender);
        LogLine("Varnex::OnStart()");
    }

    public void OnBeforeSend(RequestData requestData) => LogLine("Varnex::OnBeforeSend()");

    public void OnDLCUpdate(DLC dlc, bool fromCache) => LogLine("Varnex::OnDLCUpdate(" + (fromCache ? "True" : "False") + ")");

    public void OnLogsRequest() => LogLine("Varnex::OnLogsRequest()");

    public void OnFail(DLCFile file, DownloadError error) => LogLine($"Varnex::DownloadListener::OnFail({file.GetName()}, {error})");

    public void OnProgress(DLCFile file, ulong currentBytes, ulong totalBytes)
    {
        // The cast comes before the division, since whole numbers would give 0 until the end: 512
        // of 2048 bytes gives 25. With a total of 0 the float division yields NaN or infinity and
        // does not throw.
        var percent = (float)currentBytes / totalBytes * 100f;
        LogLine($"Varnex::DownloadListener::OnProgress({file.GetName()}, {percent.ToString(CultureInfo.InvariantCulture)}%)");
    }

    public void OnFinish(DLCFile file) => LogLine($"Varnex::DownloadListener::OnFinish({file.GetName()})");

    /// <summary>Pump thread. The account behind the device changed: the analytics channel is raised on the main thread.</summary>
    public void OnPlayerIdentifierStateChange(Session.PlayerIdentifierState state, string? playerIdentifier)
    {
        if (state != Session.PlayerIdentifierState.Changed || m_AccountRestoreAnalyticsParameters == null)
        {
            return;
        }
        var channel = m_AccountRestoreAnalyticsParameters;
        Async.SendToMainThread(channel.Raise);
    }
}
