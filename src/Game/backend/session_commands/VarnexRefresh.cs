/*
 * Sets up the refresh command and uses BeforeSend to write a log line ahead of each send.
 */
using System.Globalization;
using Varnex.Commands;

namespace Fennick.Backend;

public abstract class VarnexRefresh : VarnexSessionCommand<VarnexRefresh>
{
    public static void Setup(Refresh command)
    {
        BeforeSend = static () => Engine.Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}:Send", nameof(VarnexRefresh)));
        SetupCommand(command, static _ => null);
    }
}
