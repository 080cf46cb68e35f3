using Engine;

namespace Fennick.Game.Utils;

/// <summary>Keeps the screen awake while the game runs.</summary>
public class ScreenSleepTimeout : SceneComponent
{
    protected override void Start() => Screen.sleepTimeout = -1;
}
