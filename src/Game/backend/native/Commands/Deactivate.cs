namespace Varnex.Commands;

/// <summary>Account deactivation in two steps: request a token, then verify it.</summary>
public class Deactivate(nint nativeRef) : BaseCommand(nativeRef)
{
    public bool RequestDeactivation(bool force) => Native.Varnex_Commands_Deactivate_RequestDeactivation_SendWith(nativeRef, force);

    public bool VerifyDeactivation(string? token, bool force)
        => Native.Varnex_Commands_Deactivate_VerifyDeactivation_SendWith(nativeRef, token, force);
}
