/*
 * Registers the close command with an answer reader that yields no track data.
 */
using Varnex.Commands;

namespace Fennick.Backend;

public abstract class VarnexCloseSession : VarnexSessionCommand<VarnexCloseSession>
{
    public static void Setup(CloseSession command) => SetupCommand(command, static _ => null);
}
