using Engine;
using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>An index display that follows an int channel while enabled and applies its value on every enable.</summary>
public abstract class IndexChannelDisplay : SceneComponent, IIndex
{
    protected abstract IntEvent? indexChannel { get; }

    public abstract void SetIndex(int index);

    protected override void OnEnable()
    {
        var channel = indexChannel;
        if (channel == null)
            return;
        channel.Register(ApplyChannel);
        ApplyChannel();
    }

    protected override void OnDisable() => indexChannel?.Unregister(ApplyChannel);

    private void ApplyChannel() => SetIndex(indexChannel!.value);
}
