using Varnex.Local.Cli;

namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var parsed = DesktopOptions.Parse(args, out var options);
        if (parsed.Errors.Count > 0 || options.ShowHelp)
        {
            // the errors, each naming its argument, and exit 2; or the help
            return Switches.Invoke(parsed, Console.Out, Console.Error);
        }
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Opening a window without a display server crashes inside the native library.
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run under a display or with xvfb-run -a.");
            return 2;
        }
        // only a game process of its own: the profile and the socket engine are the whole process's (tests call
        // Main inside their host)
        if (System.Reflection.Assembly.GetEntryAssembly() == typeof(Program).Assembly)
        {
            Fennick.Transport.SocketEngine.Configure();
            JitProfile.Start(options.Player);
        }
        return DesktopApp.Run(options);
    }
}
