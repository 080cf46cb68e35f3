using System.Runtime.CompilerServices;

namespace Desktop.Tests;

internal static class CrashRecord
{
    // A test host that dies of an exception on some other thread leaves only the start of its output in the
    // report; the whole exception and its thread go to the file the test script names, which it prints.
    [ModuleInitializer]
    internal static void Install()
    {
        var path = Environment.GetEnvironmentVariable("FENNICK_TEST_CRASH_FILE");
        if (string.IsNullOrEmpty(path))
        {
            return;
        }
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            try
            {
                File.AppendAllText(path, $"{DateTime.UtcNow:O} unhandled on thread \"{Thread.CurrentThread.Name}\" ({Environment.CurrentManagedThreadId}), terminating={e.IsTerminating}:{Environment.NewLine}{e.ExceptionObject}{Environment.NewLine}");
            }
            catch (IOException)
            {
            }
        };
    }
}
