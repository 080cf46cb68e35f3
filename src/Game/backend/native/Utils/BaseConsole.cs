using Varnex.Callbacks;

namespace Varnex.Utils;

/// <summary>View of the library's console, which hands its own log lines to one callback.</summary>
public class BaseConsole : Object
{
    public enum LogLevel
    {
        None = 0,
        Basic = 1,
        Detailed = 2,
        All = 3,
    }

    public BaseConsole(nint nativeRef) : base(nativeRef)
    {
    }

    public void SetLogLevel(LogLevel level) => Native.Varnex_BaseConsole_SetLogLevel(nativeRef, (int)level);

    /// <summary>Replaces any callback set earlier.</summary>
    public void SetOnLogCallback(Callbacks.Native.LogCallback callback) => Registry.SetOnLogCallback(this, callback);
}
