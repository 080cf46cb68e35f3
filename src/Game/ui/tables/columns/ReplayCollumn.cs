using Engine;
using Fennick.Events;
using Fennick.UI.Elements;

namespace Fennick.Table;

/// <summary>A rotating marker while the replay is unconfirmed, an accepted icon once it is.</summary>
public class ReplayCollumn : OwnBindingColumn<bool>
{
    public RectTransformRotator? m_Rotator;
    public SceneObject? m_ReplayAcceptedIcon;

    public BaseEvent<bool>? replayingEvent
    {
        set => binding.Bind(value);
    }

    protected override void Apply(bool confirmed)
    {
        m_Rotator?.sceneObject.SetActive(!confirmed);
        m_ReplayAcceptedIcon?.SetActive(confirmed);
    }
}
