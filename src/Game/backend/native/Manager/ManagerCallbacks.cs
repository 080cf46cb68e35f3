using System.Runtime.InteropServices;
using Varnex.Binding;

namespace Varnex;

/// <summary>
/// The six functions handed to the library's manager. Functions the library calls cannot be generic, so they
/// forward to the sink of the manager made last, which knows the document type.
/// </summary>
internal static unsafe class ManagerCallbacks
{
    private static volatile IManagerSink? s_sink;

    public static void Install(IManagerSink sink) => s_sink = sink;

    public static nint Create()
        => Native.Varnex_Manager_Manager(&OnDataUpdate, &OnActiveAnotherPlayer, &OnStart, &OnBeforeSend, &OnDLCUpdate, &OnLogsRequest);

    [UnmanagedCallersOnly]
    private static void OnDataUpdate(byte* data, int sessionChanged)
        => Forward(nameof(OnDataUpdate), sink => sink.OnDataUpdate(data, sessionChanged != 0));

    [UnmanagedCallersOnly]
    private static void OnActiveAnotherPlayer() => Forward(nameof(OnActiveAnotherPlayer), sink => sink.OnActiveAnotherPlayer());

    [UnmanagedCallersOnly]
    private static void OnStart(nint requestSender) => Forward(nameof(OnStart), sink => sink.OnStart(requestSender));

    [UnmanagedCallersOnly]
    private static void OnBeforeSend(nint requestData) => Forward(nameof(OnBeforeSend), sink => sink.OnBeforeSend(requestData));

    [UnmanagedCallersOnly]
    private static void OnDLCUpdate(nint dlc, int fromCache) => Forward(nameof(OnDLCUpdate), sink => sink.OnDLCUpdate(dlc, fromCache != 0));

    [UnmanagedCallersOnly]
    private static void OnLogsRequest() => Forward(nameof(OnLogsRequest), sink => sink.OnLogsRequest());

    // Nothing may unwind into the library: what a listener lets escape ends here, on the backend channel.
    private static void Forward(string callback, Action<IManagerSink> call)
    {
        try
        {
            var sink = s_sink;
            if (sink != null)
            {
                call(sink);
            }
        }
        catch (Exception e)
        {
            try
            {
                BackendLog.Exception($"Manager.{callback}", e);
            }
            catch
            {
                // The log itself failed; there is nowhere left to report it.
            }
        }
    }
}

/// <summary>The manager's side of the library's callbacks, with raw arguments.</summary>
internal unsafe interface IManagerSink
{
    void OnDataUpdate(byte* data, bool sessionChanged);

    void OnActiveAnotherPlayer();

    void OnStart(nint requestSender);

    void OnBeforeSend(nint requestData);

    void OnDLCUpdate(nint dlc, bool fromCache);

    void OnLogsRequest();
}
