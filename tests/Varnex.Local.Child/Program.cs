using System.Runtime.InteropServices;
using System.Text;
using Varnex.Local;
using Varnex.Local.Server;

namespace Varnex.Local.Child;

/// <summary>
/// Signs in over the given data directory with the given key, then sends "setcharacters" commands, each with the
/// slot states of its number, and prints "ack N" once command N is answered. Arguments: directory, key, then
/// optionally how many commands (none: without end), the account to sign in as, and "wait" to read a line from
/// standard input before the library opens its database (so that two processes open it together). With
/// "social PLAYER" after the key it runs a script of social commands instead (<see cref="SocialMode"/>).
/// </summary>
public static unsafe class Program
{

    public static int Main(string[] args)
    {
        if (args.Length >= 4 && args[2] == "social")
        {
            return SocialMode.Run(args[0], args[1], args[3]);
        }
        long count = args.Length > 2 ? long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : -1;
        LocalExports.Restart(new BackendOptions { DataDirectory = args[0], Alert = line => Console.Out.WriteLine("alert " + line) });
        var key = Text(args[1]);
        if (args.Length > 3)
        {
            var social = Text(args[3]);
            ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_Settings_SetGooglePlayIdentifier"))(
                ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))(), social, 1);
            Marshal.FreeCoTaskMem((nint)social);
        }
        ((delegate* unmanaged<nint, byte*, void>)LocalExports.GetExport("Varnex_Settings_SetSecretKey"))(
            ((delegate* unmanaged<nint>)LocalExports.GetExport("Varnex_Object_GetSettings"))(), key);
        ((delegate* unmanaged<delegate* unmanaged<byte*, int, void>, delegate* unmanaged<void>, delegate* unmanaged<nint, void>,
            delegate* unmanaged<nint, void>, delegate* unmanaged<nint, int, void>, delegate* unmanaged<void>, nint>)
            LocalExports.GetExport("Varnex_Manager_Manager"))(null, null, null, null, null, null);
        var host = Text("127.0.0.1");
        var server = ((delegate* unmanaged<byte*, uint, int, nint>)LocalExports.GetExport("Varnex_Server_Server"))(host, 8080, 2);
        ((delegate* unmanaged<nint, int>)LocalExports.GetExport("Varnex_Manager_Start"))(server);
        var pump = (delegate* unmanaged<float, void>)LocalExports.GetExport("Varnex_Manager_OnUpdate");
        if (args.Length > 4 && args[4] == "wait")
        {
            Console.Out.WriteLine("waiting");
            Console.Out.Flush();
            Console.In.ReadLine();
        }
        pump(0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        for (long n = 0; n != count; n++)
        {
            var name = Text("setcharacters");
            var command = ((delegate* unmanaged<byte*, int, nint>)LocalExports.GetExport("Varnex_BaseCommand_BaseCommand"))(name, 1);
            ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnSuccess_Register"))(command, (ulong)n, &OnSuccess, 0);
            ((delegate* unmanaged<nint, ulong, delegate* unmanaged<ulong, nint, nint, void>, int, void>)LocalExports.GetExport("Varnex_BaseCommand_OnFail_Register"))(command, (ulong)n, &OnFail, 0);
            var payload = Text(Payload(n));
            ((delegate* unmanaged<nint, byte*, int, int>)LocalExports.GetExport("Varnex_BaseCommand_SendWithData"))(command, payload, 1);
            Marshal.FreeCoTaskMem((nint)name);
            Marshal.FreeCoTaskMem((nint)payload);
            pump(0.01f);
        }
        // Answers of the last commands, then a clean close of the database.
        pump(0.01f);
        LocalExports.Restart();
        return 0;
    }

    /// <summary>Command n stores the three slot states of n in base 3, lowest digit first.</summary>
    public static string Payload(long n) => $"{{\"chars\": [{n % 3}, {n / 3 % 3}, {n / 9 % 3}]}}";

    [UnmanagedCallersOnly]
    private static void OnSuccess(ulong id, nint response)
    {
        Console.Out.WriteLine($"ack {id}");
        Console.Out.Flush();
    }

    [UnmanagedCallersOnly]
    private static void OnFail(ulong id, nint response, nint error)
    {
        Console.Out.WriteLine($"fail {id} {((delegate* unmanaged<nint, uint>)LocalExports.GetExport("Varnex_Error_GetCode"))(error)}");
        Console.Out.Flush();
    }

    private static byte* Text(string text) => (byte*)Marshal.StringToCoTaskMemUTF8(text);
}
