using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>The library sends its own subscribe command; the game only handles the answers.</summary>
public abstract class VarnexSubscribe : VarnexBase
{
    public static void Setup(Subscribe command)
        => RegisterHandlers(command, nameof(VarnexSubscribe),
            static () => OnSuccessInternal(null, null, false),
            static error => OnFailInternal(error, false, false, false));
}

/// <summary>The library sends its own unsubscribe command; the game only handles the answers.</summary>
public abstract class VarnexUnsubscribe : VarnexBase
{
    public static void Setup(Unsubscribe command)
        => RegisterHandlers(command, nameof(VarnexUnsubscribe),
            static () => OnSuccessInternal(null, null, false),
            static error => OnFailInternal(error, false, false, false));
}
