using Engine;

namespace Fennick.Tutorial;

/// <summary>The posture a tutorial bot stands in, as the index of its animator controllers.</summary>
public class BotPosture : SceneComponent
{
    public int posture;
}
