namespace Varnex;

/// <summary>Lines of the backend wrapper, on the backend channel.</summary>
internal static class BackendLog
{
    public const int Channel = 4;

    public static void Exception(string where, Exception e)
        => Console.Error.WriteLine($"{where}::Exception Cought. Message:{e.Message} Callstack:{e.StackTrace}");
}
