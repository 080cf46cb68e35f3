using System.Globalization;
using Engine;
using Fennick.Utils;
using SOEvents;
using Warning = Varnex.Context.Warning;

namespace Fennick.Backend;

/// <summary>Reports the backend's update-available warning on a channel.</summary>
public class WarningModuleHandler : SceneComponent
{
    public IntEvent m_WarningCode;

    public void Setup(Varnex.Modules.Warning module)
    {
        ArgumentNullException.ThrowIfNull(module);
        module.GetOnWarningDispatcher().Register(OnWarning, false);
    }

    /// <summary>Pump thread: the code is read here, the channel written on the main thread.</summary>
    public void OnWarning(Warning warning)
    {
        var code = warning.GetCode();
        Log.Write(LogLevel.Info, Varnex.BackendLog.Channel, string.Format(CultureInfo.InvariantCulture, "{0}::{1} Warning Code:{2}", nameof(WarningModuleHandler), nameof(OnWarning), code));
        Async.SendToMainThread(() =>
        {
            if (code == Warning.Code.UpdateAvailable && m_WarningCode != null)
            {
                m_WarningCode.value = 1;
            }
        });
    }
}
