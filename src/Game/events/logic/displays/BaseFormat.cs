using Engine;
using Fennick.UI.Elements;

namespace SOEvents.UI;

/// <summary>Supplies a composite format text to the displays on its scene object and announces when it changes.</summary>
public abstract class BaseFormat : SceneComponent, ITextFormatSource
{
    public abstract string GetFormat();

    public abstract void Register(Action callback);

    public abstract void Unregister(Action callback);
}
