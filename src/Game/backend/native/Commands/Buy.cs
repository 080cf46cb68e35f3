namespace Varnex.Commands;

/// <summary>Has the backend verify a store purchase.</summary>
public class Buy(nint nativeRef) : BaseCommand(nativeRef)
{
    public bool SendWith(string? product, string? token, bool autoRenewing, bool force)
        => Native.Varnex_Commands_Buy_SendWith(nativeRef, product, token, autoRenewing, force);
}
