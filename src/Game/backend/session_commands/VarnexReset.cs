using Varnex.Commands;

namespace Fennick.Backend;

/// <summary>The progress reset; its answer reports the achievement progress of the fresh document.</summary>
public abstract class VarnexReset : VarnexSessionCommand<VarnexReset>
{
    public static void Setup(Reset command)
    {
        BeforeSend = static () => s_ResetPopups?.Raise();
        SetupCommand(command, static answer => answer.GetCCRData<TrackData>(-1));
    }
}
