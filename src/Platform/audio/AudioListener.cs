using Engine;

namespace Platform;

/// <summary>Marks the object that hears the scene's sound; the desktop mixes every source alike, so it carries no settings.</summary>
public class AudioListener : SceneComponent
{
}
