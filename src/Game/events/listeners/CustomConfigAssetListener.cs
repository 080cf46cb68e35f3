/*
 * On a raise, reads the config asset from the channel, since the callback itself carries no value.
 */
using Engine;

namespace SOEvents.UI;

public class CustomConfigAssetListener : BaseListener<CustomConfigAssetEvent>
{
    [SerializeField]
    protected CustomConfigAssetResponse m_Response = new();

    public override string TAG => "CustomConfigAssetListener::";

    protected override void OnRaise() => m_Response?.Invoke(m_Event.value);
}
