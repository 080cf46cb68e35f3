using SOEvents;

namespace Fennick.UI.Elements;

/// <summary>Holds the active description of a switchable tween; every assignment, also to none, raises.</summary>
public class UIAnimationEvent : BaseEvent<UIAnimationBaseData?>
{
}
