using System.Runtime.InteropServices;
using Varnex.Local;
using Varnex.Local.Server;

namespace Benchmarks.Backend;

/// <summary>
/// The embedded library driven through its C entry points for the backend benchmarks: signed in over a data
/// directory of its own, commands registered to count their answers, and one pump per round trip.
/// </summary>
internal static unsafe class EmbeddedLibrary
{
    private static long s_answers;
    private static long s_failures;

    /// <summary>Restarts the library over the directory, signs in with its key and delivers the first document.</summary>
    public static void Start(string directory)
    {
        LocalExports.Restart(new BackendOptions { DataDirectory = directory });
        var key = Text(SecretKey.Load(directory));
        var settings = ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))();
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_Settings_SetSecretKey"))(settings, key);
        NativeMemory.Free(key);
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(&OnData, null, null, null, null, null);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        NativeMemory.Free(host);
        ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server);
        Pump(0);
    }

    public static nint NewCommand(byte* name)
    {
        var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(name, 1);
        Register(command);
        return command;
    }

    /// <summary>Counts the command's answers and failures; a built-in command object is registered once for the run.</summary>
    public static void Register(nint command)
    {
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, 1, &OnSuccess, 0);
        ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, 1, &OnFail, 0);
    }

    /// <summary>Sends with force (with the payload when there is one), pumps once and requires exactly one answer.</summary>
    public static long RoundTrip(nint command, byte* payload)
    {
        var before = s_answers;
        if (payload == null)
        {
            ((delegate* unmanaged<nint, int, int>)LocalExports.GetExport("Varnex_BaseCommand_Send"))(command, 1);
        }
        else
        {
            ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
        }
        Pump(0.01f);
        if (s_failures != 0 || s_answers != before + 1)
        {
            throw new InvalidOperationException("the command was refused or not answered in its pump");
        }
        return s_answers;
    }

    public static void Pump(float seconds) => ((delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate"))(seconds);

    public static byte* Text(string text) => Varnex.Local.Boundary.Utf8.Alloc(text);

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint response)
    {
        var text = ((delegate* unmanaged<nint, int, byte*>)LocalExports.GetExport("Varnex_ResponseData_GetCCRData"))(response, -1);
        NativeMemory.Free(text);
        s_answers++;
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint response, nint error) => s_failures++;

    [UnmanagedCallersOnly]
    private static void OnData(byte* json, int sessionChanged)
    {
    }
}
