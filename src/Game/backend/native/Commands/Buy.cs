namespace Varnex.Commands;

/// <summary>Has the backend verify a store purchase.</summary>
public class Buy(nint nativeRef) : BaseCommand(nativeRef)
{
    public bool SendWith(string? product, string? token, bool autoRenewing, bool force)
    {
        // The receipt is a secret of the purchase, whichever store made it: no log line shows it from here on.
        Engine.Log.AddSecret(token);
        return Native.Varnex_Commands_Buy_SendWith(nativeRef, product, token, autoRenewing, force);
    }
}
