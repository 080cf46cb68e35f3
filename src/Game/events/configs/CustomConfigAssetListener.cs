/*
 * Passes each value notified by a CustomConfigAssetEvent to a serialized response list while the
 * component is enabled; the base class registers the callback built here, which leads to
 * OnEventRaised.
 */
using Engine;

namespace Fennick.Configs.DataTypes.Events;

public class CustomConfigAssetListener : ValueEventListener<CustomConfigAssetEvent, CustomConfigAsset, CustomConfigAssetEvent.ValueChangedDelegate>
{
    [Serializable]
    public class CustomConfigAssetResponse : ResponseList<CustomConfigAsset>
    {
    }

    [SerializeField]
    protected CustomConfigAssetResponse m_Response = new();

    public override void OnEventRaised(CustomConfigAsset value) => m_Response?.Invoke(value);

    protected override CustomConfigAssetEvent.ValueChangedDelegate CreateCallback() => OnEventRaised;
}
