/*
 * Reacts to the scene manager's active-scene event by adding or removing the listener component on
 * its own object. Nothing is changed before the first such event.
 */
using Engine;

namespace Fennick;

/// <summary>Gives its object the audio listener only while its scene is the active one.</summary>
public class AudioListenerToggle : SceneComponent
{
    protected override void Awake() => SceneManager.activeSceneChanged += OnActiveSceneChanged;

    protected override void OnDestroy() => SceneManager.activeSceneChanged -= OnActiveSceneChanged;

    private void OnActiveSceneChanged(Scene? previous, Scene active)
    {
        var listener = GetComponent<Platform.AudioListener>();
        if (active == sceneObject.scene)
        {
            // An existing listener is kept, so becoming active again does not add a second.
            if (listener is null)
                sceneObject.AddComponent<Platform.AudioListener>();
        }
        else if (listener is not null)
        {
            DestroyImmediate(listener);
        }
    }
}
