using Engine;

namespace SOEvents.UI;

/// <summary>Writes 1 or 0 into an int channel; reached through editor wiring.</summary>
public class ConvertBoolValueToInt : SceneComponent
{
    public IntEvent m_Param;

    public void SetIntFromBoolValue(bool value) => m_Param.value = value ? 1 : 0;
}
