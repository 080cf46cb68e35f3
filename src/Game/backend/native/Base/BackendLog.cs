using Engine;

namespace Varnex;

/// <summary>Lines of the backend wrapper, on the backend channel.</summary>
internal static class BackendLog
{
    public const int Channel = 4;

    public static void Exception(string where, System.Exception e)
        => Log.Write(LogLevel.Error, Channel, $"{where}::Exception Cought. Message:{e.Message} Callstack:{e.StackTrace}");
}
