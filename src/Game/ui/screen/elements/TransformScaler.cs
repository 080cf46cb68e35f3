/*
 * Copies scales from m_ScaleEvent to the transform while enabled; OnEnable and OnDisable pair the
 * registration, so a disabled object keeps the last scale it received.
 */
using System.Numerics;
using Engine;
using Vector3Event = Fennick.Configs.DataTypes.Events.Vector3Event;

namespace Fennick.UI.Elements;

/// <summary>Each value of the channel becomes the local scale.</summary>
public class TransformScaler : SceneComponent
{
    public Vector3Event m_ScaleEvent;

    protected override void OnEnable() => m_ScaleEvent?.RegisterListener(OnScale);

    protected override void OnDisable() => m_ScaleEvent?.UnregisterListener(OnScale);

    private void OnScale(Vector3 scale) => transform.localScale = scale;
}
