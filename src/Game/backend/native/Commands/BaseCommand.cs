using Fennick.Backend;
using Varnex.Callbacks;
using Varnex.Utils;

namespace Varnex.Commands;

/// <summary>A backend command: sent, then answered later through its success or failure callbacks.</summary>
public class BaseCommand : Object
{
    public enum Type
    {
        Unique = 0,
        Default = 1,
    }

    /// <summary>A built-in command the manager handed out; sent again and again.</summary>
    public BaseCommand(nint nativeRef) : base(nativeRef)
    {
    }

    /// <summary>A new named command, made for one send.</summary>
    public BaseCommand(string? name, Type type) : base(Native.Varnex_BaseCommand_BaseCommand(name, (int)type))
    {
        SingleSend = true;
    }

    /// <summary>A named command's callbacks serve its one answer only, after which the registry drops them.</summary>
    internal bool SingleSend { get; }

    /// <summary>The registry entries of a single-send command, kept in the command itself; guarded by the registry's answer lock.</summary>
    internal AnswerEntries Answers;

    public bool Send(bool force) => Native.Varnex_BaseCommand_Send(nativeRef, force);

    /// <summary>Sends the record as the command's payload, written by the backend's one JSON rule.</summary>
    public bool Send<T>(T payload, bool force)
    {
        // The text goes from the writer's buffer to the library: no string of it is made.
        using var text = BackendJson.Write(payload);
        return Native.Varnex_BaseCommand_SendWithData(nativeRef, text.Chars, force);
    }

    public Dispatcher<Callbacks.Native.CommandSuccess> GetOnSuccessDispatcher()
        => new(this, static (owner, callback, callOnce) => Registry.CommandSuccess(owner, callback, callOnce));

    public Dispatcher<Callbacks.Native.CommandFail> GetOnFailDispatcher()
        => new(this, static (owner, callback, callOnce) => Registry.CommandFail(owner, callback, callOnce));
}
