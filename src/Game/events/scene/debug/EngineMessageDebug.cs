using Engine;
using Fennick.Enumerators;

namespace Fennick.Debugging;

/// <summary>Placed in scenes by the editor; no behaviour in the client.</summary>
public class EngineMessageDebug : SceneComponent
{
    public ELifecycleCallback m_InvokeMessageOn;
    public string m_Message = "";
}
