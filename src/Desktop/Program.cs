namespace Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!DesktopOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 64;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }
        if (!DisplayCheck.HasDisplay(Environment.GetEnvironmentVariable))
        {
            // Opening a window without a display server crashes inside the native library.
            Console.Error.WriteLine("No display found (DISPLAY and WAYLAND_DISPLAY are unset). Run under a display or with xvfb-run -a.");
            return 2;
        }
        return DesktopApp.Run(options);
    }
}
