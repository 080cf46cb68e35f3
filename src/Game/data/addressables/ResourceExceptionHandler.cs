using Engine;
using Engine.Content;
using Fennick.Utils;
using SOEvents;

namespace Fennick;

/// <summary>Installs the asset layer's failure report and the channel it publishes failure codes on.</summary>
public class ResourceExceptionHandler : SceneComponent
{
    public IntEvent m_ConnectionError;

    protected override void Start()
    {
        AddressableUtils.s_AdressableExceptionError = m_ConnectionError;
        ContentKeys.ResourceExceptionHandler = AddressableUtils.CustomExceptionHandler;
    }
}
